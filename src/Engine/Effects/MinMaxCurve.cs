namespace Engine;

/// <summary>A particle setting that is one number or a range between two.</summary>
public struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    public ParticleSystemCurveMode mode { get; set; }

    public float constantMin { get; set; }

    public float constantMax { get; set; }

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

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
