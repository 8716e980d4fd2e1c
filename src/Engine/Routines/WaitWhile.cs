namespace Engine;

/// <summary>Resumes in the first routine stage in which <paramref name="predicate"/> is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomWait
{
    public override bool keepWaiting => predicate();
}
