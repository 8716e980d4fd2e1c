namespace Engine;

/// <summary>An inclusive range of render queues: opaque 0-2500, transparent 2501-5000.</summary>
public readonly record struct RenderQueueRange(int lowerBound, int upperBound)
{
    public const int MaximumBound = 5000;

    public static RenderQueueRange opaque => new(0, 2500);

    public static RenderQueueRange transparent => new(2501, MaximumBound);

    public static RenderQueueRange all => new(0, MaximumBound);

    public bool Contains(int queue) => queue >= lowerBound && queue <= upperBound;
}
