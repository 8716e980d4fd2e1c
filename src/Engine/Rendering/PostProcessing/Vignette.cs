using System.Numerics;

namespace Engine;

/// <summary>Darkens the image towards its edges around <see cref="center"/> (viewport units); drawn by the pipeline.</summary>
public sealed class Vignette : VolumeComponent
{
    public Vignette()
    {
        intensity = Parameter(0f);
        smoothness = Parameter(0.2f);
        color = Parameter(Color.black);
        center = Parameter(new Vector2(0.5f, 0.5f));
        rounded = Parameter(false);
    }

    /// <summary>0..1.</summary>
    public VolumeParameter<float> intensity { get; }

    /// <summary>0..1: how soft the edge of the darkening is.</summary>
    public VolumeParameter<float> smoothness { get; }

    public VolumeParameter<Color> color { get; }

    public VolumeParameter<Vector2> center { get; }

    /// <summary>A round vignette on any screen shape, instead of one stretched with the screen.</summary>
    public VolumeParameter<bool> rounded { get; }
}
