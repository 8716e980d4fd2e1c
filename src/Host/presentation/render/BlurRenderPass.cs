using BlurEffect;
using Engine;

/// <summary>
/// Blurs the camera's picture at reduced size in two temporary textures, however many iterations it makes: copy in, then
/// per iteration shader pass 0 one way and pass 1 back, then copy back over the camera's colour.
/// </summary>
public sealed class BlurRenderPass : RenderPass
{
    private static readonly int Buffer0 = Shader.PropertyToID("_Buffer0");
    private static readonly int Buffer1 = Shader.PropertyToID("_Buffer1");
    private static readonly int BlurSize = Shader.PropertyToID(BlurEffectParam.BlurSizeProperty);

    public readonly string S_ProfilerTag;
    public Material? blurMaterial;
    public BlurEffectParam? blurEffectParam;
    public readonly RenderTargetId m_Buffer0 = RenderTargetId.Temporary(Buffer0);
    public readonly RenderTargetId m_Buffer1 = RenderTargetId.Temporary(Buffer1);

    public BlurRenderPass(string profilerTag)
    {
        S_ProfilerTag = profilerTag;
        profilingName = profilerTag;
    }

    public void Setup(RenderPassEvent passEvent, BlurEffectParam param, Material material)
    {
        renderPassEvent = passEvent;
        blurEffectParam = param;
        blurMaterial = material;
    }

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        if (blurEffectParam is not { } param)
            return;
        var (width, height) = param.Reduced(cameraTextureDescriptor.width, cameraTextureDescriptor.height);
        var descriptor = cameraTextureDescriptor with { width = width, height = height, depthBufferBits = 0, msaaSamples = 1 };
        cmd.GetTemporaryRT(Buffer0, descriptor, FilterMode.Bilinear);
        cmd.GetTemporaryRT(Buffer1, descriptor, FilterMode.Bilinear);
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        if (blurMaterial is not { } material || blurEffectParam is not { } param)
            return;
        var cmd = CommandBufferPool.Get(S_ProfilerTag);
        cmd.Blit(renderingData.cameraColorTarget, m_Buffer0);
        param.ApplyColour(material);
        for (var i = 0; i < param.blur_iteration; i++)
        {
            // Material values are read when the frame executes, so each iteration's radius goes in as a global set in order.
            cmd.SetGlobalFloat(BlurSize, param.BlurSizeAt(i));
            cmd.Blit(m_Buffer0, m_Buffer1, material, 0);
            cmd.Blit(m_Buffer1, m_Buffer0, material, 1);
        }
        cmd.Blit(m_Buffer0, renderingData.cameraColorTarget);
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        CommandBufferPool.Release(cmd);
    }

    public override void FrameCleanup(CommandBuffer cmd)
    {
        cmd.ReleaseTemporaryRT(Buffer0);
        cmd.ReleaseTemporaryRT(Buffer1);
    }
}
