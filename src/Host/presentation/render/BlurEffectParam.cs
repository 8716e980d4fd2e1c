using Engine;

namespace BlurEffect;

/// <summary>How a picture is blurred: radius, iterations, down-sampling, spread, darkening and saturation; shared by the camera and UI blurs.</summary>
[Serializable]
public sealed class BlurEffectParam
{
    public const string BlurSizeProperty = "_BlurSize";
    public const string DarkProperty = "_Dark";
    public const string SaturateProperty = "_Saturate";

    public float blur_size = 0.5f;
    public int blur_iteration = 1;

    /// <summary>The divisor of the texture size; see <see cref="DownSample"/>.</summary>
    public int blur_down_sample = 2;

    public float blur_spread = 1f;
    public float color_to_dark = 1f;
    public float color_saturate = 1f;

    /// <summary>The divisor actually used: a value below 1 from a saved asset counts as 1 rather than dividing by zero.</summary>
    public int DownSample => Math.Max(1, blur_down_sample);

    /// <summary>A size divided by <see cref="DownSample"/>, never below one pixel.</summary>
    public (int width, int height) Reduced(int width, int height) => (Math.Max(1, width / DownSample), Math.Max(1, height / DownSample));

    /// <summary>The blur radius of an iteration: it grows by the spread each time.</summary>
    public float BlurSizeAt(int iteration) => blur_size * (blur_spread * iteration + 1f);

    /// <summary>Darkening and saturation, which stay the same through all iterations of one blur.</summary>
    public void ApplyColour(Material material)
    {
        material.SetFloat(DarkProperty, color_to_dark);
        material.SetFloat(SaturateProperty, color_saturate);
    }
}
