namespace Engine;

/// <summary>A state of an animator controller: a clip played at a speed, looping when the clip loops unless told otherwise.</summary>
public sealed class AnimatorState
{
    private bool? loopOverride;

    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        motion = clip;
    }

    public string name { get; }

    public AnimationClip? motion { get; set; }

    public float speed { get; set; } = 1f;

    public bool loop
    {
        get => loopOverride ?? motion?.wrapMode == WrapMode.Loop;
        set => loopOverride = value;
    }

    internal float length => motion?.length ?? 0f;
}
