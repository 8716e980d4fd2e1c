/*
 * Runs a CustomGrabRenderPass of its own, under a texture name that differs by default from the
 * one CustomGrabRenderFeature uses. No requests are counted here: useGetGrabTex alone decides
 * whether the pass is queued and, through switch_GP, whether it copies. Create must have built the
 * pass before the other two overrides do anything with it.
 */
using Engine;
using RenderFeature;

/// <summary>Copies the camera's picture into its own global texture for the water mask, whenever the copy is switched on.</summary>
public sealed class CustomGrabRenderFeature_WaterMask : VeyRenderFeature<CustomGrabRenderFeature_WaterMask>
{
    public bool useGetGrabTex = true;
    public CustomGrabRenderFeature.CustomGrabSettings m_CustomGrabSettings = new();
    public string GrabTexName = "_CustomMaskGrabTex";
    public ResolutionDownSample DownSample = ResolutionDownSample.None;
    public int switch_GP;

    /// <summary>Whether the copy declares that it reads the camera colour.</summary>
    public bool m_UseCopy = true;

    public CustomGrabRenderPass? m_CustomGrabRenderPassWaterMask;

    public override void Create()
    {
        base.Create();
        m_CustomGrabRenderPassWaterMask = new CustomGrabRenderPass(m_CustomGrabSettings.renderTiming, GrabTexName);
    }

    public override void VeyAddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (useGetGrabTex && m_CustomGrabRenderPassWaterMask is not null)
            renderer.EnqueuePass(m_CustomGrabRenderPassWaterMask);
    }

    public override void SetupRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        // Recomputed before it is handed to the pass, so a value written to switch_GP from outside
        // does not last beyond this call.
        InitializeSwitch_GP();
        if (!renderingData.isGameCamera || m_CustomGrabRenderPassWaterMask is null)
            return;
        if (m_UseCopy)
            m_CustomGrabRenderPassWaterMask.ConfigureInput(RenderPassInput.Color);
        m_CustomGrabRenderPassWaterMask.SetUp(switch_GP, DownSample);
    }

    /// <summary>
    /// The pass copies only for a count above 0, so 1 stands for on and 0 for off.
    /// </summary>
    public void InitializeSwitch_GP() => switch_GP = useGetGrabTex ? 1 : 0;
}
