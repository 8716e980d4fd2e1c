namespace Engine;

/// <summary>The renderer drawing one camera: its renderer data and the queue of passes its features enqueue for the camera.</summary>
public sealed class CameraRenderer
{
    private readonly List<RenderPass> queue = new();
    private readonly List<RenderPass> ordered = new();

    internal CameraRenderer(RendererData? data)
    {
        rendererData = data;
    }

    /// <summary>The renderer data of the pipeline asset in use, or null when the asset has no renderer for the camera.</summary>
    public RendererData? rendererData { get; private set; }

    /// <summary>Made ready for another camera's frame: the given renderer data, no passes queued.</summary>
    internal void Restart(RendererData? data)
    {
        rendererData = data;
        queue.Clear();
    }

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
    internal List<RenderPass> PassesInEventOrder()
    {
        ordered.Clear();
        foreach (var pass in queue)
        {
            var at = ordered.Count;
            while (at > 0 && ordered[at - 1].renderPassEvent > pass.renderPassEvent)
                at--;
            ordered.Insert(at, pass);
        }
        return ordered;
    }
}
