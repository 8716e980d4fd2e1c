using Engine;

/// <summary>Draws, back to front, the culled renderers whose shaders carry the grab light mode, after the copy.</summary>
public sealed class CustomUseGrabRenderPass : RenderPass
{
    public const string m_ProfilerTag = "CustomGrabRenderObject";

    private readonly List<ShaderTagId> m_ShaderTagIdList = new();
    private readonly FilteringSettings m_FilteringSettings;
    private readonly RenderStateBlock m_RenderStateBlock = RenderStateBlock.nothing;
    private RenderTargetId m_Source;

    public CustomUseGrabRenderPass(RenderPassEvent passEvent, string[] shaderTags, RenderQueueRange renderQueueRange, int layerMask)
    {
        renderPassEvent = passEvent;
        profilingName = nameof(CustomUseGrabRenderPass);
        foreach (var tag in shaderTags)
            m_ShaderTagIdList.Add(new ShaderTagId(tag));
        m_FilteringSettings = new FilteringSettings(renderQueueRange, layerMask);
    }

    /// <summary>The target handed over by the feature; the draw goes to the camera's target regardless.</summary>
    public RenderTargetId source => m_Source;

    public void SetUp(RenderTargetId source) => m_Source = source;

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get();
        using (new ProfilingScope(cmd, m_ProfilerTag))
        {
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            var drawing = new DrawingSettings(m_ShaderTagIdList, SortingCriteria.CommonTransparent);
            context.DrawRenderers(renderingData.cullResults, drawing, m_FilteringSettings, m_RenderStateBlock);
        }
        context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        CommandBufferPool.Release(cmd);
    }
}
