namespace Engine;

/// <summary>What an animator's layer plays now. <see cref="normalizedTime"/> counts whole passes before the point (1.5 is halfway through the second).</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? stateName;

    internal AnimatorStateInfo(AnimatorState state, float elapsed, float speedMultiplier)
    {
        stateName = state.name;
        length = state.length;
        normalizedTime = length > 0f ? elapsed / length : 0f;
        speed = state.speed;
        this.speedMultiplier = speedMultiplier;
        loop = state.loop;
    }

    public float length { get; }

    public float normalizedTime { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop { get; }

    public bool IsName(string name) => stateName is not null && stateName == name;
}
