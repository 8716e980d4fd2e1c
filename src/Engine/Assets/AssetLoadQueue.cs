namespace Engine;

/// <summary>The asset operations in flight; finished on the main thread at each early update of the engine loop.</summary>
internal static class AssetLoadQueue
{
    private static readonly List<AssetOperation> pending = new();
    private static bool hooked;

    public static void Add(AssetOperation operation)
    {
        pending.Add(operation);
        if (hooked)
            return;
        hooked = true;
        EngineLoop.earlyUpdate += Poll;
    }

    /// <summary>Completes every operation whose work is read and whose request frame has passed, in request order.</summary>
    public static void Poll()
    {
        var frame = Time.frameCount;
        for (var i = 0; i < pending.Count; i++)
        {
            var operation = pending[i];
            if (operation.requestFrame >= frame || !operation.isWorkDone)
                continue;
            pending.RemoveAt(i--);
            operation.Complete();
        }
    }
}
