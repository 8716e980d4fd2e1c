namespace Engine.UI;

/// <summary>
/// The canvas update, run at the start of every frame's rendering: root canvas rects and scalers, the queued layouts, the
/// running cross-fades, the dirty graphics, then batching. Camera canvases are recorded in their camera's transparent
/// step, world canvases in that of the camera they are seen through when its culling mask has their layer, both by
/// sorting layer and order; after all cameras, overlay canvases by sorting order. All in screen pixels.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<Canvas> canvases = new();
    private static readonly List<Graphic> dirtyGraphics = new();
    private static readonly List<ILayoutRebuildTarget> dirtyLayouts = new();
    private static readonly List<Graphic> fades = new();
    private static readonly List<CanvasBatcher.Group> drawOrder = new();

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
        Canvas.RaiseWillRender();
        LayoutGroup.CheckChildren();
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

    internal static void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal static void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        canvas.groupCount = 0;
    }

    /// <summary>A new engine run drops the scenes of the last one without disabling them; their canvases and graphics go too.</summary>
    internal static void ResetRun()
    {
        canvases.Clear();
        dirtyGraphics.Clear();
        dirtyLayouts.Clear();
        fades.Clear();
    }

    internal static void QueueGraphic(Graphic graphic)
    {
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

    /// <summary>After every camera: the overlay canvases over the whole frame.</summary>
    internal static void RecordOverlays()
    {
        Collect(null);
        Record(null);
    }

    internal static void RecordForCamera(RenderContext context, Camera camera)
    {
        Collect(camera);
        Record(context);
    }

    /// <summary>The root canvases drawn by <paramref name="camera"/> (null: the overlays over the whole frame), their groups in draw order.</summary>
    private static void Collect(Camera? camera)
    {
        drawOrder.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.isRootCanvas || !DrawsIn(canvas, camera))
                continue;
            for (var i = 0; i < canvas.groupCount; i++)
                Insert(canvas.groups[i]);
        }
    }

    // Stand-in until world canvases batch per camera: a world canvas draws only in the camera it was projected through.
    private static bool DrawsIn(Canvas canvas, Camera? camera) => camera is null
        ? canvas.batchedFor is null
        : canvas.batchedFor == camera && (canvas.renderMode != RenderMode.WorldSpace || (camera.cullingMask & (1 << canvas.sceneObject.layer)) != 0);

    /// <summary>The collected batches into the camera's context, or into the frame after every camera.</summary>
    private static void Record(RenderContext? context)
    {
        foreach (var group in drawOrder)
        {
            for (var i = 0; i < group.batchCount; i++)
            {
                if (group.batches[i].indexCount == 0)
                    continue;
                if (context is null)
                    Graphics.frame.Add(group.batches[i].command);
                else
                    context.Record(group.batches[i].command);
            }
        }
    }

    /// <summary>Keeps <see cref="drawOrder"/> sorted by sorting layer and order; stable.</summary>
    private static void Insert(CanvasBatcher.Group group)
    {
        var at = drawOrder.Count;
        while (at > 0 && Compare(drawOrder[at - 1], group) > 0)
            at--;
        drawOrder.Insert(at, group);
    }

    private static int Compare(CanvasBatcher.Group a, CanvasBatcher.Group b)
    {
        var layer = a.canvas.sortingLayerID.CompareTo(b.canvas.sortingLayerID);
        if (layer != 0)
            return layer;
        var order = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
        return order != 0 ? order : a.sequence.CompareTo(b.sequence);
    }
}
