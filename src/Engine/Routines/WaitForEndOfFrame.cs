namespace Engine;

/// <summary>Resumes at the end of the frame, after it has been presented. Shareable.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}
