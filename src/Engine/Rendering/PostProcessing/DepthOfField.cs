namespace Engine;

/// <summary>Blur by distance from the focus, as a camera lens would; kept as data for effects and scripts to read.</summary>
public sealed class DepthOfField : VolumeComponent
{
    public DepthOfField()
    {
        mode = Parameter(DepthOfFieldMode.Off);
        focusDistance = Parameter(10f);
        focalLength = Parameter(50f);
        aperture = Parameter(5.6f);
        bladeCount = Parameter(5);
    }

    public VolumeParameter<DepthOfFieldMode> mode { get; }

    /// <summary>Metres to the sharpest plane.</summary>
    public VolumeParameter<float> focusDistance { get; }

    /// <summary>Millimetres.</summary>
    public VolumeParameter<float> focalLength { get; }

    /// <summary>The f-number.</summary>
    public VolumeParameter<float> aperture { get; }

    public VolumeParameter<int> bladeCount { get; }
}
