namespace Engine;

/// <summary>
/// A particle colour: one colour, a gradient over time, a range between two colours or two gradients, or a colour of a
/// gradient drawn at random. Ranges pick their point by a lerp factor each particle draws once.
/// </summary>
public struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        mode = ParticleSystemGradientMode.Color;
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        mode = ParticleSystemGradientMode.TwoColors;
        colorMin = min;
        colorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        mode = ParticleSystemGradientMode.Gradient;
        gradientMax = gradient;
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        mode = ParticleSystemGradientMode.TwoGradients;
        gradientMin = min;
        gradientMax = max;
    }

    public ParticleSystemGradientMode mode { get; set; }

    public Color colorMin { get; set; }

    public Color colorMax { get; set; }

    public Gradient? gradientMin { get; set; }

    public Gradient? gradientMax { get; set; }

    /// <summary>The one colour of a constant; setting it makes the gradient a constant.</summary>
    public Color color
    {
        readonly get => colorMax;
        set
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = value;
            colorMax = value;
        }
    }

    /// <summary>The gradient of the single-gradient mode.</summary>
    public Gradient? gradient
    {
        readonly get => gradientMax;
        set
        {
            mode = ParticleSystemGradientMode.Gradient;
            gradientMax = value;
        }
    }

    /// <summary>The colour at <paramref name="time"/> (0..1) for a particle whose lerp factor is <paramref name="lerpFactor"/>; 1 picks the max.</summary>
    public readonly Color Evaluate(float time, float lerpFactor = 1f) => mode switch
    {
        ParticleSystemGradientMode.Gradient => Sample(gradientMax, time),
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerpFactor),
        ParticleSystemGradientMode.TwoGradients => Color.LerpUnclamped(Sample(gradientMin, time), Sample(gradientMax, time), lerpFactor),
        ParticleSystemGradientMode.RandomColor => Sample(gradientMax, lerpFactor),
        _ => colorMax,
    };

    private static Color Sample(Gradient? gradient, float time) => gradient?.Evaluate(time) ?? Color.white;

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
}
