namespace Engine;

/// <summary>Resumes after the next physics step has run its FixedUpdate callbacks. Shareable.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate instance = new();
}
