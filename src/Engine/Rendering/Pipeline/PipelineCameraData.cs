namespace Engine;

/// <summary>
/// What the render pipeline keeps for a camera: base or overlay, the overlays stacked on a base camera (drawn in list
/// order), shadows and post-processing, the extra textures it asks for, antialiasing, which renderer of the pipeline
/// asset draws it (-1 for the asset's default) and a view type the game classifies cameras by.
/// </summary>
public sealed class PipelineCameraData : IInstanceCopy
{
    public const int DefaultRenderer = -1;
    public const int UnknownViewType = -1;

    public CameraRenderType renderType { get; set; }

    /// <summary>The overlay cameras drawn over a base camera's picture, in order.</summary>
    public List<Camera> cameraStack { get; private set; } = new();

    public bool renderShadows { get; set; } = true;

    public bool renderPostProcessing { get; set; }

    public bool requiresColorTexture { get; set; }

    public bool requiresDepthTexture { get; set; }

    public AntialiasingMode antialiasing { get; set; }

    /// <summary>The index into the pipeline asset's renderer list, or <see cref="DefaultRenderer"/>.</summary>
    public int rendererIndex { get; private set; } = DefaultRenderer;

    public int viewType { get; set; } = UnknownViewType;

    public void SetRenderer(int index) => rendererIndex = index < 0 ? DefaultRenderer : index;

    /// <summary>Takes over another camera's settings; the stack stays this camera's own.</summary>
    public void CopySettingsFrom(PipelineCameraData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        renderType = other.renderType;
        renderShadows = other.renderShadows;
        renderPostProcessing = other.renderPostProcessing;
        requiresColorTexture = other.requiresColorTexture;
        requiresDepthTexture = other.requiresDepthTexture;
        antialiasing = other.antialiasing;
        rendererIndex = other.rendererIndex;
        viewType = other.viewType;
    }

    public object CopyForInstance()
    {
        var copy = new PipelineCameraData();
        copy.CopySettingsFrom(this);
        copy.cameraStack = new List<Camera>(cameraStack);
        return copy;
    }
}
