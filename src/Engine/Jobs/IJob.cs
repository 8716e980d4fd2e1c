namespace Engine.Jobs;

/// <summary>A job that runs once, on a worker or on the thread that completes it.</summary>
public interface IJob
{
    void Execute();
}
