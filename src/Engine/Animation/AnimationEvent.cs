namespace Engine;

/// <summary>A call that playback makes when it passes <see cref="time"/>: the method <see cref="functionName"/> on the animated object's behaviours.</summary>
public sealed class AnimationEvent
{
    public float time { get; set; }

    public string functionName { get; set; } = "";

    /// <summary>Passed to receivers that take one text argument.</summary>
    public string stringParameter { get; set; } = "";
}
