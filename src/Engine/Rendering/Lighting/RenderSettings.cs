namespace Engine;

/// <summary>The scene's sky, ambient light, reflections and fog, as the pipeline reads them each frame.</summary>
public static class RenderSettings
{
    public static Material? skybox { get; set; }

    public static AmbientMode ambientMode { get; set; } = AmbientMode.Skybox;

    public static Color ambientSkyColor { get; set; } = new(0.212f, 0.227f, 0.259f);

    public static Color ambientEquatorColor { get; set; } = new(0.114f, 0.125f, 0.133f);

    public static Color ambientGroundColor { get; set; } = new(0.047f, 0.043f, 0.035f);

    /// <summary>The flat ambient colour: the sky colour.</summary>
    public static Color ambientLight
    {
        get => ambientSkyColor;
        set => ambientSkyColor = value;
    }

    public static float ambientIntensity { get; set; } = 1f;

    public static DefaultReflectionMode defaultReflectionMode { get; set; } = DefaultReflectionMode.Skybox;

    public static Texture? customReflection { get; set; }

    public static float reflectionIntensity { get; set; } = 1f;

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    public static float fogDensity { get; set; } = 0.01f;

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    /// <summary>The directional light that stands for the sun, or null for the brightest one.</summary>
    public static Light? sun { get; set; }
}
