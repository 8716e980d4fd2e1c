namespace Engine;

/// <summary>A particle colour that is one colour or a range between two.</summary>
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

    public ParticleSystemGradientMode mode { get; set; }

    public Color colorMin { get; set; }

    public Color colorMax { get; set; }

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

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
