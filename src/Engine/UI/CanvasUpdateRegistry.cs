namespace Engine.UI;

/// <summary>
/// The canvas update, run at the start of every frame's rendering: root canvas rects and scalers, the queued layouts, the
/// running cross-fades, the dirty graphics, then batching. After the cameras have drawn, camera and world canvases are
/// recorded by sorting layer and order, then overlay canvases by sorting order, in screen pixels.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<Canvas> canvases = new();
    private static readonly List<Graphic> dirtyGraphics = new();
    private static readonly List<ILayoutRebuildTarget> dirtyLayouts = new();
    private static readonly List<Graphic> fades = new();
    private static readonly List<CanvasBatcher.Group> drawOrder = new();
    private static bool hooked;
    private static EngineLoop? run;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> enabledCanvases => canvases;

    /// <summary>Queues a layout to be rebuilt in the next canvas update (once, however often it is queued).</summary>
    public static void QueueLayout(ILayoutRebuildTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!dirtyLayouts.Contains(target))
            dirtyLayouts.Add(target);
    }

    /// <summary>Lays out, rebuilds and batches every canvas.</summary>
    public static void UpdateCanvases()
    {
        ForgetEarlierRun();
        Canvas.RaiseWillRender();
        canvases.RemoveAll(canvas => !canvas.isActiveAndEnabled);
        foreach (var canvas in canvases)
        {
            if (canvas.isRootCanvas)
                canvas.DriveRootRect();
        }
        RebuildLayouts();
        AdvanceFades();
        RebuildGraphics();
        foreach (var canvas in canvases)
        {
            if (canvas.isRootCanvas)
                CanvasBatcher.Batch(canvas);
        }
    }

    internal static void EnsureHooked()
    {
        if (hooked)
            return;
        hooked = true;
        EngineLoop.beforeRendering += UpdateCanvases;
        EngineLoop.afterRendering += RecordCanvases;
    }

    internal static void Add(Canvas canvas)
    {
        ForgetEarlierRun();
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal static void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        canvas.groupCount = 0;
    }

    /// <summary>A new engine run drops the scenes of the last one without disabling them; their canvases and graphics go too.</summary>
    private static void ForgetEarlierRun()
    {
        if (run == EngineLoop.current)
            return;
        run = EngineLoop.current;
        canvases.Clear();
        dirtyGraphics.Clear();
        dirtyLayouts.Clear();
        fades.Clear();
    }

    internal static void QueueGraphic(Graphic graphic)
    {
        ForgetEarlierRun();
        if (graphic.queuedForRebuild)
            return;
        graphic.queuedForRebuild = true;
        dirtyGraphics.Add(graphic);
    }

    internal static void StartFade(Graphic graphic) => fades.Add(graphic);

    private static void RebuildLayouts()
    {
        // Rebuilding one layout may queue another; it is taken in the same pass.
        for (var i = 0; i < dirtyLayouts.Count; i++)
        {
            var target = dirtyLayouts[i];
            if (!target.IsAlive())
                continue;
            try
            {
                target.RebuildLayout();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        dirtyLayouts.Clear();
    }

    private static void AdvanceFades()
    {
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (!fades[i].IsAlive() || !fades[i].AdvanceFade())
                fades.RemoveAt(i);
        }
    }

    private static void RebuildGraphics()
    {
        // A font atlas that grows while texts rebuild queues the texts already done; they are rebuilt in this pass.
        for (var i = 0; i < dirtyGraphics.Count; i++)
        {
            var graphic = dirtyGraphics[i];
            graphic.queuedForRebuild = false;
            if (!graphic.IsAlive() || !graphic.isActiveAndEnabled)
                continue;
            try
            {
                graphic.Rebuild();
            }
            catch (Exception e)
            {
                Debug.LogException(e, graphic);
            }
        }
        dirtyGraphics.Clear();
    }

    private static void RecordCanvases()
    {
        drawOrder.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.isRootCanvas)
                continue;
            for (var i = 0; i < canvas.groupCount; i++)
                Insert(canvas.groups[i]);
        }
        foreach (var group in drawOrder)
        {
            for (var i = 0; i < group.batchCount; i++)
            {
                if (group.batches[i].indexCount > 0)
                    Graphics.frame.Add(group.batches[i]);
            }
        }
    }

    /// <summary>Keeps <see cref="drawOrder"/> sorted: camera and world canvases first, then overlays; by layer and order; stable.</summary>
    private static void Insert(CanvasBatcher.Group group)
    {
        var at = drawOrder.Count;
        while (at > 0 && Compare(drawOrder[at - 1], group) > 0)
            at--;
        drawOrder.Insert(at, group);
    }

    private static int Compare(CanvasBatcher.Group a, CanvasBatcher.Group b)
    {
        var overlay = a.canvas.rootCanvas.isOverlay.CompareTo(b.canvas.rootCanvas.isOverlay);
        if (overlay != 0)
            return overlay;
        var layer = a.canvas.sortingLayerID.CompareTo(b.canvas.sortingLayerID);
        if (layer != 0)
            return layer;
        var order = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
        return order != 0 ? order : a.sequence.CompareTo(b.sequence);
    }
}
