namespace Engine;

/// <summary>Resumes once this many real seconds have passed, whatever the time scale. Shareable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}
