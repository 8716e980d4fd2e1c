using Engine;

namespace VeyParticleSystemProfiler;

/// <summary>Estimates of how long particle effects last, from their curves.</summary>
public static class ParticleSystemExt
{
    /// <summary>The largest value a min-max curve can give; -1 for a mode without one.</summary>
    public static float GetMaxValue(this MinMaxCurve curve) => curve.mode switch
    {
        ParticleSystemCurveMode.Constant => curve.constant,
        ParticleSystemCurveMode.Curve => GetMaxValue(curve.curve),
        ParticleSystemCurveMode.TwoCurves => MathF.Max(GetMaxValue(curve.curveMin), GetMaxValue(curve.curveMax)),
        ParticleSystemCurveMode.TwoConstants => MathF.Max(curve.constantMin, curve.constantMax),
        _ => -1f,
    };

    /// <summary>The smallest value a min-max curve can give; -1 for a mode without one.</summary>
    public static float GetMinValue(this MinMaxCurve curve) => curve.mode switch
    {
        ParticleSystemCurveMode.Constant => curve.constant,
        ParticleSystemCurveMode.Curve => GetMinValue(curve.curve),
        ParticleSystemCurveMode.TwoCurves => MathF.Min(GetMinValue(curve.curveMin), GetMinValue(curve.curveMax)),
        ParticleSystemCurveMode.TwoConstants => MathF.Min(curve.constantMin, curve.constantMax),
        _ => -1f,
    };

    /// <summary>The largest key value; the lowest float for a curve without keys.</summary>
    public static float GetMaxValue(this AnimationCurve? curve)
    {
        var max = float.MinValue;
        foreach (var key in curve?.keys ?? [])
            max = MathF.Max(max, key.value);
        return max;
    }

    /// <summary>The smallest key value; the highest float for a curve without keys.</summary>
    public static float GetMinValue(this AnimationCurve? curve)
    {
        var min = float.MaxValue;
        foreach (var key in curve?.keys ?? [])
            min = MathF.Min(min, key.value);
        return min;
    }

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
}
