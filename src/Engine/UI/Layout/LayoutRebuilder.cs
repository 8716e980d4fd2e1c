using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Rebuilds the layout of one root rect: widths bottom-up (children report first), then widths top-down (self
/// controllers before groups, parents before children), then the same for heights. Marked roots rebuild once in the
/// canvas update, before graphics; <see cref="ForceRebuildLayoutImmediate"/> rebuilds at once.
/// </summary>
public sealed class LayoutRebuilder : ILayoutRebuildTarget
{
    private static readonly ConditionalWeakTable<RectTransform, LayoutRebuilder> rebuilders = new();
    private static int depth;

    private readonly RectTransform root;

    private LayoutRebuilder(RectTransform root) => this.root = root;

    /// <summary>Whether a rebuild is running (size changes it makes are not marked again).</summary>
    public static bool isRebuilding => depth > 0;

    public RectTransform transform => root;

    /// <summary>Queues the layout that <paramref name="rect"/> belongs to (the outermost of a chain of layout groups) for this frame's pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || !rect.IsAlive())
            return;
        var layoutRoot = rect;
        while (layoutRoot.parent is RectTransform parent && Has<ILayoutGroup>(parent))
            layoutRoot = parent;
        if (layoutRoot == rect && !Has<ILayoutController>(rect))
            return;
        CanvasUpdateRegistry.QueueLayout(For(layoutRoot));
    }

    /// <summary>Rebuilds the layout under <paramref name="layoutRoot"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => For(layoutRoot).Rebuild();

    public bool IsAlive() => root.IsAlive();

    public void RebuildLayout() => Rebuild();

    private static LayoutRebuilder For(RectTransform rect) => rebuilders.GetValue(rect, static r => new LayoutRebuilder(r));

    private void Rebuild()
    {
        depth++;
        try
        {
            if (!root.sceneObject.activeInHierarchy)
                return;
            Calculate(root, 0);
            Control(root, 0);
            Calculate(root, 1);
            Control(root, 1);
        }
        finally
        {
            depth--;
        }
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        // The root was found active; below it each object's own flag decides.
        if (!rect.sceneObject.activeSelf || (!Has<ILayoutElement>(rect) && !Has<ILayoutGroup>(rect)))
            return;
        for (var i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Calculate(child, axis);
        }
        foreach (var component in rect.sceneObject.componentSpan)
        {
            if (component is not ILayoutElement element || !IsLive(component))
                continue;
            if (axis == 0)
                element.CalculateLayoutInputHorizontal();
            else
                element.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, int axis)
    {
        if (!rect.sceneObject.activeSelf || !Has<ILayoutController>(rect))
            return;
        ControlAll<ILayoutSelfController>(rect, axis, selfOnly: true);
        ControlAll<ILayoutController>(rect, axis, selfOnly: false);
        for (var i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child)
                Control(child, axis);
        }
    }

    private static void ControlAll<T>(RectTransform rect, int axis, bool selfOnly) where T : class, ILayoutController
    {
        foreach (var component in rect.sceneObject.componentSpan)
        {
            if (component is not T controller || !IsLive(component) || (!selfOnly && component is ILayoutSelfController))
                continue;
            if (axis == 0)
                controller.SetLayoutHorizontal();
            else
                controller.SetLayoutVertical();
        }
    }

    private static bool Has<T>(RectTransform rect) where T : class
    {
        foreach (var component in rect.sceneObject.componentSpan)
        {
            if (component is T && IsLive(component))
                return true;
        }
        return false;
    }

    private static bool IsLive(Component component) => component is not Behaviour behaviour || behaviour.isActiveAndEnabled;
}
