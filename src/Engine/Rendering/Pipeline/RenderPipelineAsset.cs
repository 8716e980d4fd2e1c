namespace Engine;

/// <summary>The pipeline's settings: HDR, shadows, render scale and the renderers cameras choose from by index.</summary>
public sealed class RenderPipelineAsset : EngineObject
{
    private float scale = 1f;

    public RenderPipelineAsset()
    {
        name = "PipelineAsset";
        rendererDataList.Add(new RendererData());
    }

    public bool supportsHDR { get; set; } = true;

    public float shadowDistance { get; set; } = 50f;

    public int shadowCascadeCount { get; set; } = 1;

    public bool supportsAdditionalLightShadows { get; set; } = true;

    /// <summary>The size of the cameras' colour targets against their pixel rectangles, 0.1 to 2.</summary>
    public float renderScale
    {
        get => scale;
        set => scale = Math.Clamp(value, 0.1f, 2f);
    }

    public List<RendererData> rendererDataList { get; } = new();

    public int defaultRendererIndex { get; set; }

    /// <summary>The renderer at an index (<see cref="PipelineCameraData.DefaultRenderer"/> for the default one); null when there is none.</summary>
    public RendererData? GetRenderer(int index)
    {
        var at = index < 0 ? defaultRendererIndex : index;
        return (uint)at < (uint)rendererDataList.Count ? rendererDataList[at] : null;
    }
}
