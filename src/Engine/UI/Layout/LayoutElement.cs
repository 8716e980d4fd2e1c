namespace Engine.UI;

/// <summary>Sizes set by hand for the layout group above; -1 leaves a size to the other elements on the object.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    private float minW = -1f, minH = -1f, preferredW = -1f, preferredH = -1f, flexibleW = -1f, flexibleH = -1f;
    private int priority = 1;

    public bool ignoreLayout
    {
        get => ignore;
        set => Set(ref ignore, value);
    }

    public float minWidth
    {
        get => minW;
        set => Set(ref minW, value);
    }

    public float minHeight
    {
        get => minH;
        set => Set(ref minH, value);
    }

    public float preferredWidth
    {
        get => preferredW;
        set => Set(ref preferredW, value);
    }

    public float preferredHeight
    {
        get => preferredH;
        set => Set(ref preferredH, value);
    }

    public float flexibleWidth
    {
        get => flexibleW;
        set => Set(ref flexibleW, value);
    }

    public float flexibleHeight
    {
        get => flexibleH;
        set => Set(ref flexibleH, value);
    }

    public int layoutPriority
    {
        get => priority;
        set => Set(ref priority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnEnable() => MarkDirty();

    protected internal override void OnDisable() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
