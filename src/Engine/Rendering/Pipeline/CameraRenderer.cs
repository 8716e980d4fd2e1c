namespace Engine;

/// <summary>The renderer drawing one camera: its renderer data and the queue of passes its features enqueue for the camera.</summary>
public sealed class CameraRenderer
{
    private readonly List<RenderPass> queue = new();

    internal CameraRenderer(RendererData? data)
    {
        rendererData = data;
    }

    /// <summary>The renderer data of the pipeline asset in use, or null when the asset has no renderer for the camera.</summary>
    public RendererData? rendererData { get; }

    public RenderTargetId cameraColorTarget => RenderTargetId.cameraColor;

    public RenderTargetId cameraDepthTarget => RenderTargetId.cameraDepth;

    /// <summary>The passes queued so far, in the order they were enqueued.</summary>
    public IReadOnlyList<RenderPass> enqueuedPasses => queue;

    public void EnqueuePass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        queue.Add(pass);
    }

    /// <summary>The queue in event order; passes of one event keep their enqueue order.</summary>
    internal List<RenderPass> PassesInEventOrder() => queue.OrderBy(pass => (int)pass.renderPassEvent).ToList();
}
