namespace Engine.UI;

/// <summary>Something that lays out rects (a layout group, a size fitter), queued with <see cref="CanvasUpdateRegistry.QueueLayout"/>.</summary>
public interface ILayoutRebuildTarget
{
    /// <summary>Whether the target still exists; gone targets are dropped from the queue.</summary>
    bool IsAlive();

    void RebuildLayout();
}
