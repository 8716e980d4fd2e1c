using Engine;
using Engine.UI;

/// <summary>The helpers that ask the current UI event system; the results list is shared and for the main thread only.</summary>
public static partial class CommonHelper
{
    private static readonly List<RaycastResult> _raycastResults = new(6);

    /// <summary>Whether the first touch's finger is over a UI element; false with no touch.</summary>
    public static bool isTouchingUI()
    {
        if (Input.touchCount == 0)
            return false;
        var events = EventSystem.current;
        return events is not null && events.IsPointerOverUI(Input.GetTouch(0).fingerId);
    }

    /// <summary>Every UI hit at the screen point, front to back, in the shared list; the pointer event made for it comes back too.</summary>
    public static List<RaycastResult> RaycastAll(float x, float y, out PointerEventData eventData)
    {
        _raycastResults.Clear();
        var events = EventSystem.current;
        eventData = new PointerEventData(events) { position = new(x, y), pressPosition = new(x, y) };
        events!.RaycastAll(eventData, _raycastResults);
        return _raycastResults;
    }

    public static void ExecutePointerDownHandler(SceneObject target, PointerEventData eventData) =>
        ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerDownHandler);

    public static void ExecutePointerClickHandler(SceneObject target, PointerEventData eventData) =>
        ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerClickHandler);

    public static void ExecutePointerUpHandler(SceneObject target, PointerEventData eventData) =>
        ExecuteEvents.Execute(target, eventData, ExecuteEvents.pointerUpHandler);
}
