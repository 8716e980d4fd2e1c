namespace Engine;

/// <summary>How the brain moves from one live virtual camera to the next: a style of curve over a time in seconds.</summary>
public record struct CameraBlendDefinition(CameraBlendDefinition.Style style, float time)
{
    public enum Style
    {
        /// <summary>No blend: the next camera takes over at once.</summary>
        Cut = 0,
        EaseInOut = 1,
        EaseIn = 2,
        EaseOut = 3,
        HardIn = 4,
        HardOut = 5,
        Linear = 6,
    }

    public static CameraBlendDefinition cut => new(Style.Cut, 0f);

    /// <summary>How far the blend is at <paramref name="t"/> (0..1 of its time).</summary>
    public readonly float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        var u = 1f - t;
        return style switch
        {
            Style.Cut => 1f,
            Style.EaseInOut => t * t * (3f - 2f * t),
            Style.EaseIn => t * t,
            Style.EaseOut => 1f - u * u,
            Style.HardIn => t * t * t,
            Style.HardOut => 1f - u * u * u,
            _ => t,
        };
    }
}
