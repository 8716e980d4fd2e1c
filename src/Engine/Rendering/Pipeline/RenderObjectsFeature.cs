namespace Engine;

/// <summary>
/// The stock feature that draws the culled renderers of a queue and layers once more at a configured event, with given
/// light-mode tags (the forward ones when none) and optionally an override material. Its configured event applies when
/// the pass is built; code that retimes a built feature sets both <see cref="settings"/> and <see cref="renderObjectsPass"/>.
/// </summary>
public sealed class RenderObjectsFeature : RendererFeature
{
    public enum RenderQueueType
    {
        Opaque = 0,
        Transparent = 1,
    }

    public sealed class Settings
    {
        public RenderPassEvent renderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

        public RenderQueueType queue { get; set; } = RenderQueueType.Opaque;

        public int layerMask { get; set; } = -1;

        public List<string> lightModeTags { get; } = new();

        public Material? overrideMaterial { get; set; }

        public int overrideMaterialPassIndex { get; set; }
    }

    public Settings settings { get; } = new();

    /// <summary>The pass built by <see cref="Create"/>; null before.</summary>
    public RenderObjectsPass? renderObjectsPass { get; private set; }

    public override void Create()
    {
        var range = settings.queue == RenderQueueType.Transparent ? RenderQueueRange.transparent : RenderQueueRange.opaque;
        var sorting = settings.queue == RenderQueueType.Transparent ? SortingCriteria.CommonTransparent : SortingCriteria.CommonOpaque;
        var tags = settings.lightModeTags.Count > 0 ? settings.lightModeTags.Select(tag => new ShaderTagId(tag)) : ShaderTagId.ForwardTags;
        renderObjectsPass = new RenderObjectsPass(name, settings.renderPassEvent, tags, sorting, new FilteringSettings(range, settings.layerMask))
        {
            overrideMaterial = settings.overrideMaterial,
            overrideMaterialPassIndex = settings.overrideMaterialPassIndex,
        };
    }

    public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (renderObjectsPass is not null)
            renderer.EnqueuePass(renderObjectsPass);
    }
}
