namespace Engine.UI;

/// <summary>Something that reports the sizes it wants to the layout: minimum, preferred and flexible per axis.</summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority answers.</summary>
    int layoutPriority { get; }

    /// <summary>Works out the widths, children first (the layout pass runs bottom-up).</summary>
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
