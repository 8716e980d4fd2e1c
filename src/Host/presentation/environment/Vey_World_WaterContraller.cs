using Engine;

/// <summary>Bakes the world map's water colour gradient into a ramp and publishes it with the world's water depths.</summary>
public class Vey_World_WaterContraller : Behaviour
{
    public const int RampWidth = 256;

    public Gradient WaterGradient01 = new();
    public float WaterDepthOffset_world;
    public float WaterDepth_world;
    public Texture2D? RampTexture;

    protected override void OnEnable() => InitWater();

    public void InitWater()
    {
        GenRampTexture(WaterGradient01, ref RampTexture, RampWidth, 1);
        Shader.SetGlobalTexture("_VeyWorld_UnderwaterTexture", RampTexture);
        Shader.SetGlobalFloat("_VeyWorld_WaterDepthOffset", WaterDepthOffset_world);
        Shader.SetGlobalFloat("_VeyWorld_WaterDepth", WaterDepth_world);
    }

    /// <summary>Texel i of the first row = the gradient at i / 255; the texture is made (clamped, bilinear) when missing and re-baked in place.</summary>
    public static void GenRampTexture(Gradient gradient, ref Texture2D? texture, int width, int height)
    {
        texture ??= new Texture2D(width, height) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (var i = 0; i < Math.Min(RampWidth, texture.width); i++)
            texture.SetPixel(i, 0, gradient.Evaluate(i / (RampWidth - 1f)));
        texture.Apply();
    }
}
