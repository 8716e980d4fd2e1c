namespace Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time with the slopes going in and coming out.</summary>
public record struct Keyframe(float time, float value, float inTangent, float outTangent)
{
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }
}
