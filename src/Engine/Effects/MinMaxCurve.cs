namespace Engine;

/// <summary>
/// A particle setting: one number, a range between two, a curve over the particle's (or system's) time, or a range
/// between two curves. Ranges pick their point by a lerp factor each particle draws once.
/// </summary>
public struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        curveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curveMax = max;
    }

    public ParticleSystemCurveMode mode { get; set; }

    public float constantMin { get; set; }

    public float constantMax { get; set; }

    public AnimationCurve? curveMin { get; set; }

    public AnimationCurve? curveMax { get; set; }

    /// <summary>Scales the curves' values.</summary>
    public float curveMultiplier { get; set; }

    /// <summary>The one value of a constant; setting it makes the curve a constant.</summary>
    public float constant
    {
        readonly get => constantMax;
        set
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = value;
            constantMax = value;
        }
    }

    /// <summary>The curve of the single-curve mode.</summary>
    public AnimationCurve? curve
    {
        readonly get => curveMax;
        set
        {
            mode = ParticleSystemCurveMode.Curve;
            curveMax = value;
        }
    }

    /// <summary>The value at <paramref name="time"/> (0..1) for a particle whose lerp factor is <paramref name="lerpFactor"/>; 1 picks the max.</summary>
    public readonly float Evaluate(float time, float lerpFactor = 1f) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => Mathf.LerpUnclamped(constantMin, constantMax, lerpFactor),
        ParticleSystemCurveMode.Curve => Sample(curveMax, time) * curveMultiplier,
        ParticleSystemCurveMode.TwoCurves => Mathf.LerpUnclamped(Sample(curveMin, time), Sample(curveMax, time), lerpFactor) * curveMultiplier,
        _ => constantMax,
    };

    /// <summary>The largest value the setting can take (what bounds a lifetime).</summary>
    internal readonly float maximum => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => Math.Max(constantMin, constantMax),
        ParticleSystemCurveMode.Curve or ParticleSystemCurveMode.TwoCurves => CurvePeak() * curveMultiplier,
        _ => constantMax,
    };

    private readonly float CurvePeak()
    {
        var peak = float.NegativeInfinity;
        foreach (var curveValue in new[] { curveMin, curveMax })
        {
            if (curveValue is null)
                continue;
            foreach (var key in curveValue.keys)
                peak = Math.Max(peak, key.value);
        }

        return float.IsNegativeInfinity(peak) ? 0f : peak;
    }

    private static float Sample(AnimationCurve? curve, float time) => curve?.Evaluate(time) ?? 0f;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
