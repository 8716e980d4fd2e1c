/// <summary>A unit of work that a <see cref="MultiThread"/> runs once on its own thread.</summary>
public abstract class ThreadTask
{
    public abstract void Process();
}
