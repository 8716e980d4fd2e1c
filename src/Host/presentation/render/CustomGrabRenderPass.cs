/*
 * Records the copy that the grab features queue. The constructor fixes the timing and the texture,
 * SetUp supplies the count and resolution, Execute records the copy only for a count above 0, and
 * FrameCleanup gives the temporary texture back.
 */
using Engine;
using RenderFeature;

/// <summary>Copies the camera's colour, without depth and at the chosen resolution, into a temporary texture published as a global one.</summary>
public sealed class CustomGrabRenderPass : RenderPass
{
    public const string m_ProfilingSampler = "CustomGrabSetScreenColor";

    private readonly RenderTargetId m_SourceTex;
    private readonly int m_GrabTexPropertyId;
    private int m_switch_GP;
    private ResolutionDownSample m_downSmapleCount;

    public CustomGrabRenderPass(RenderPassEvent passEvent, string textureName)
    {
        renderPassEvent = passEvent;
        m_GrabTexPropertyId = Shader.PropertyToID(textureName);
        // One id names both the temporary texture and the global property, so shaders sample the
        // copy under textureName.
        m_SourceTex = RenderTargetId.Temporary(m_GrabTexPropertyId);
    }

    public void SetUp(int switch_GP, ResolutionDownSample DownSample)
    {
        m_switch_GP = switch_GP;
        m_downSmapleCount = DownSample;
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get();
        // Without a request the buffer stays empty and the resolution falls back to None until the
        // next SetUp.
        if (m_switch_GP <= 0)
            m_downSmapleCount = ResolutionDownSample.None;
        else
            RecordCopy(cmd, renderingData);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        CommandBufferPool.Release(cmd);
    }

    public override void FrameCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(m_GrabTexPropertyId);

    private void RecordCopy(CommandBuffer cmd, RenderingData renderingData)
    {
        // Disposed when this method returns, so the scope closes before Execute submits the
        // buffer.
        using var scope = new ProfilingScope(cmd, m_ProfilingSampler);
        // The cast below drops fractions: at a scale of 0.5, a width of 1921 gives 960.
        var scale = VeyRenderFeatureHelper.GetResolutionScaleValue(m_downSmapleCount);
        var camera = renderingData.cameraTargetDescriptor;
        // A target smaller than the step still gets a one-pixel copy rather than an empty texture.
        var descriptor = camera with
        {
            width = Math.Max(1, (int)(camera.width * scale)),
            height = Math.Max(1, (int)(camera.height * scale)),
            depthBufferBits = 0,
            msaaSamples = 1,
        };
        // Allocated first, because the global binding and the blit both refer to this texture.
        cmd.GetTemporaryRT(m_GrabTexPropertyId, descriptor, FilterMode.Bilinear);
        cmd.SetGlobalTexture(m_GrabTexPropertyId, m_SourceTex);
        cmd.Blit(renderingData.cameraColorTarget, m_SourceTex);
    }
}
