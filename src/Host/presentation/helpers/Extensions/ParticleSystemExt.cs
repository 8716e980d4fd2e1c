using Engine;

namespace VeyParticleSystemProfiler;

/// <summary>Estimates of how long particle effects last, from their curves.</summary>
public static class ParticleSystemExt
{
    /// <summary>The largest value a min-max curve can give; -1 for a mode without one.</summary>
    public static float GetMaxValue(this MinMaxCurve curve) => Extreme(curve, MathF.Max, GetMaxValue);

    /// <summary>The smallest value a min-max curve can give; -1 for a mode without one.</summary>
    public static float GetMinValue(this MinMaxCurve curve) => Extreme(curve, MathF.Min, GetMinValue);

    /// <summary>The largest key value; the lowest float for a curve without keys.</summary>
    public static float GetMaxValue(this AnimationCurve? curve) => Extreme(curve, float.MinValue, MathF.Max);

    /// <summary>The smallest key value; the highest float for a curve without keys.</summary>
    public static float GetMinValue(this AnimationCurve? curve) => Extreme(curve, float.MaxValue, MathF.Min);

    /// <summary>How long the system shows particles: 0 without emission, -1 when it loops and loops are not allowed.</summary>
    public static float GetDuration(this ParticleSystem ps, bool allowLoop = false)
    {
        if (!ps.emission.enabled)
            return 0f;
        var main = ps.main;
        if (main.loop && !allowLoop)
            return -1f;
        var delay = main.startDelay.GetMaxValue();
        var lifetime = main.startLifetime.GetMaxValue();
        var burstOnly = ps.emission.rateOverTime.GetMinValue() <= 0f;
        return burstOnly ? delay + lifetime : delay + MathF.Max(main.duration, lifetime);
    }

    /// <summary>The object's own system's duration, or with children the longest in its subtree; -1 when there is none.</summary>
    public static float GetParticleDuration(this SceneObject obj, bool includeChildren = true, bool includeInactive = false, bool allowLoop = false)
    {
        if (!includeChildren)
            return obj.GetComponent<ParticleSystem>() is { } own ? own.GetDuration(allowLoop) : -1f;
        var longest = -1f;
        foreach (var ps in obj.GetComponentsInChildren<ParticleSystem>(includeInactive))
            longest = MathF.Max(longest, ps.GetDuration(allowLoop));
        return longest;
    }

    private static float Extreme(MinMaxCurve curve, Func<float, float, float> pick, Func<AnimationCurve?, float> ofCurve) => curve.mode switch
    {
        ParticleSystemCurveMode.Constant => curve.constant,
        ParticleSystemCurveMode.Curve => ofCurve(curve.curve),
        ParticleSystemCurveMode.TwoCurves => pick(ofCurve(curve.curveMin), ofCurve(curve.curveMax)),
        ParticleSystemCurveMode.TwoConstants => pick(curve.constantMin, curve.constantMax),
        _ => -1f,
    };

    private static float Extreme(AnimationCurve? curve, float start, Func<float, float, float> pick)
    {
        var extreme = start;
        foreach (var key in curve?.keys ?? [])
            extreme = pick(extreme, key.value);
        return extreme;
    }
}
