namespace Engine;

/// <summary>Draws the camera's culled renderers that pass a filter, with the shader passes of some light-mode tags.</summary>
public sealed class RenderObjectsPass : RenderPass
{
    private readonly ShaderTagId[] tags;
    private readonly SortingCriteria sorting;

    public RenderObjectsPass(string sampleName, RenderPassEvent passEvent, IEnumerable<ShaderTagId> shaderTags, SortingCriteria sortingCriteria, FilteringSettings filtering)
    {
        profilingName = string.IsNullOrEmpty(sampleName) ? nameof(RenderObjectsPass) : sampleName;
        renderPassEvent = passEvent;
        tags = shaderTags.ToArray();
        sorting = sortingCriteria;
        filteringSettings = filtering;
    }

    public FilteringSettings filteringSettings { get; set; }

    public Material? overrideMaterial { get; set; }

    public int overrideMaterialPassIndex { get; set; }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var drawing = new DrawingSettings(tags, sorting)
        {
            overrideMaterial = overrideMaterial,
            overrideMaterialPassIndex = overrideMaterialPassIndex,
        };
        context.DrawRenderers(renderingData.cullResults, drawing, filteringSettings);
    }
}
