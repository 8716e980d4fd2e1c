namespace Engine.UI;

/// <summary>
/// The sizes the layout elements on an object report: the highest priority element that gives a value (0 or more)
/// answers, the largest of equal priority. Preferred sizes are at least the minimum; an object without elements wants 0.
/// </summary>
public static class LayoutUtility
{
    private static readonly Func<ILayoutElement, float> MinWidth = e => e.minWidth;
    private static readonly Func<ILayoutElement, float> PreferredWidth = e => e.preferredWidth;
    private static readonly Func<ILayoutElement, float> FlexibleWidth = e => e.flexibleWidth;
    private static readonly Func<ILayoutElement, float> MinHeight = e => e.minHeight;
    private static readonly Func<ILayoutElement, float> PreferredHeight = e => e.preferredHeight;
    private static readonly Func<ILayoutElement, float> FlexibleHeight = e => e.flexibleHeight;

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, MinHeight, 0f);

    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, FlexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var value = defaultValue;
        var priority = int.MinValue;
        foreach (var component in rect.sceneObject.componentSpan)
        {
            if (component is not ILayoutElement element || component is Behaviour { isActiveAndEnabled: false })
                continue;
            var elementPriority = element.layoutPriority;
            if (elementPriority < priority)
                continue;
            var reported = property(element);
            if (reported < 0f)
                continue;
            if (elementPriority > priority)
            {
                value = reported;
                priority = elementPriority;
            }
            else if (reported > value)
            {
                value = reported;
            }
        }
        return value;
    }
}
