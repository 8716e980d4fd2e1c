namespace Engine;

/// <summary>Resumes in the first routine stage in which <paramref name="predicate"/> is true.</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomWait
{
    public override bool keepWaiting => !predicate();
}
