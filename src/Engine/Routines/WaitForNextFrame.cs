namespace Engine;

/// <summary>Resumes the routine in the next frame's routine stage, as yielding null does.</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame instance = new();
}
