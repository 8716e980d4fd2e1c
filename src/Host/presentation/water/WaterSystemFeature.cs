using Engine;

namespace WaterSystem;

/// <summary>
/// The renderer feature of the sea: renders the water-effects buffer "_WaterFXMap" (what the "WaterFX" passes draw onto
/// the surface) before every camera's opaque objects, and prepares a caustics pass with its material.
/// </summary>
public class WaterSystemFeature : RendererFeature
{
    public const string CausticShaderName = "Hidden/Keelrun/Caustics";

    private static readonly int SrcBlend = Shader.PropertyToID("_SrcBlend");
    private static readonly int DstBlend = Shader.PropertyToID("_DstBlend");
    private static readonly int Size = Shader.PropertyToID("_Size");
    private static readonly int CausticMap = Shader.PropertyToID("_CausticMap");

    public enum DebugMode
    {
        Disabled = 0,
        WaterEffects = 1,
        Caustics = 2,
    }

    public class WaterSystemSettings
    {
        public float causticScale = 0.25f;
        public float causticBlendDistance = 3f;
        public DebugMode debug = DebugMode.Disabled;
    }

    public WaterFxPass? m_WaterFxPass;
    public WaterCausticsPass? m_CausticsPass;
    public WaterSystemSettings settings = new();
    public Shader? causticShader;
    public Texture2D? causticTexture;
    public Material? _causticMaterial;

    public override void Create()
    {
        m_WaterFxPass = new WaterFxPass { renderPassEvent = RenderPassEvent.BeforeRenderingOpaques };
        m_CausticsPass = new WaterCausticsPass();
        var shader = causticShader ?? Shader.Find(CausticShaderName);
        if (shader is null)
            return;
        if (_causticMaterial is not null)
            SafeDestroyUtils.SafeDestroy(_causticMaterial);
        _causticMaterial = new Material(shader);
        _causticMaterial.SetFloat("_BlendDistance", settings.causticBlendDistance);
        if (causticTexture is null)
            Log.Info("Caustics Texture missing, attempting to load.");
        _causticMaterial.SetTexture(CausticMap, causticTexture);
        ApplyDebugMode(_causticMaterial, m_CausticsPass);
        _causticMaterial.SetFloat(Size, settings.causticScale);
        m_CausticsPass.WaterCausticMaterial = _causticMaterial;
    }

    /// <summary>Only the water-effects pass: nothing in this renderer draws the caustics.</summary>
    public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (m_WaterFxPass is not null)
            renderer.EnqueuePass(m_WaterFxPass);
    }

    /// <summary>Normal caustics blend over the picture just after the sky; the caustics view replaces it after post-processing.</summary>
    private void ApplyDebugMode(Material material, WaterCausticsPass pass)
    {
        switch (settings.debug)
        {
            case DebugMode.Disabled:
                material.SetFloat(SrcBlend, 2f);
                material.SetFloat(DstBlend, 0f);
                material.DisableKeyword("_DEBUG");
                pass.renderPassEvent = RenderPassEvent.AfterRenderingSkybox + 1;
                break;
            case DebugMode.Caustics:
                material.SetFloat(SrcBlend, 1f);
                material.SetFloat(DstBlend, 0f);
                material.EnableKeyword("_DEBUG");
                pass.renderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;
                break;
        }
    }

    /// <summary>A flat square of side <paramref name="size"/> on the x/z plane, centred on the origin, facing up.</summary>
    public static Mesh GenerateCausticsMesh(float size)
    {
        var half = size * 0.5f;
        return new Mesh
        {
            name = "CausticsMesh",
            vertices = [new(-half, 0f, -half), new(half, 0f, -half), new(-half, 0f, half), new(half, 0f, half)],
            triangles = [0, 2, 1, 2, 3, 1],
        };
    }

    protected override void Dispose(bool disposing)
    {
        SafeDestroyUtils.SafeDestroy(_causticMaterial);
        _causticMaterial = null;
    }
}
