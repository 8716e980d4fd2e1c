namespace Engine;

/// <summary>Which of the culled renderers a draw takes: a render queue range and a layer mask.</summary>
public readonly record struct FilteringSettings(RenderQueueRange renderQueueRange, int layerMask = -1)
{
    public bool Admits(int queue, int layer) => renderQueueRange.Contains(queue) && (layerMask & (1 << layer)) != 0;
}
