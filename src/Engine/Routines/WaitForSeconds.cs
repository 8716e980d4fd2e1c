namespace Engine;

/// <summary>Resumes once this many seconds of scaled game time have passed. Holds no per-routine state, so one instance can be shared.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}
