namespace Engine.Jobs;

/// <summary>A job run once per index of a range, the range cut into batches that workers take one at a time.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
