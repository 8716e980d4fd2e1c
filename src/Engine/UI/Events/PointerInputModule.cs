using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns touches and the mouse into UI events, run by the event system on the same object. Touches give presses,
/// drags and releases; the mouse, while no finger is down, gives hover and the wheel. A press goes to the first down
/// handler at or above the hit; once the pointer has moved past the drag threshold the drag goes to the first drag
/// handler there, and when that is another object the press is cancelled (pointer-up, no click). A release sends
/// pointer-up to the pressed object and a click when released over the same click handler.
/// </summary>
public sealed class PointerInputModule : Behaviour
{
    /// <summary>Pointer id of the hovering mouse.</summary>
    public const int MousePointerId = -1;

    /// <summary>Presses on the same object at most this far apart in unscaled time count up <see cref="PointerEventData.clickCount"/>.</summary>
    public const float MultiClickSeconds = 0.3f;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<RaycastResult> hits = new();

    /// <summary>The data of a tracked pointer, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    public bool IsPointerOverUI(int pointerId) => GetPointerData(pointerId)?.pointerEnter is not null;

    /// <summary>One frame of input: every touch, then hover and wheel for the mouse when no finger is down.</summary>
    public void Process(EventSystem eventSystem)
    {
        var touchCount = Input.touchCount;
        for (var i = 0; i < touchCount; i++)
            ProcessTouch(eventSystem, Input.GetTouch(i));
        if (touchCount == 0)
            ProcessMouse(eventSystem);
    }

    /// <summary>Ends every pointer's hover, press and drag (the event system was disabled).</summary>
    internal void Release()
    {
        foreach (var data in pointers.Values)
        {
            if (data.pointerPress is not null || data.dragging)
                Release(data, null);
            ExitAll(data);
        }
    }

    private void ProcessTouch(EventSystem eventSystem, Touch touch)
    {
        var data = Pointer(eventSystem, touch.fingerId);
        data.delta = touch.phase == TouchPhase.Began ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        data.button = PointerEventData.InputButton.Left;
        var over = Cast(eventSystem, data);
        if (touch.phase == TouchPhase.Began)
            Press(eventSystem, data, over);
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            // A cancelled touch ends the press and the drag but never clicks.
            if (touch.phase == TouchPhase.Canceled)
                data.eligibleForClick = false;
            Release(data, over);
            ExitAll(data);
            return;
        }
        Enter(data, over);
        Drag(eventSystem, data);
    }

    private void ProcessMouse(EventSystem eventSystem)
    {
        var data = Pointer(eventSystem, MousePointerId);
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        data.delta = position - data.position;
        data.position = position;
        data.scrollDelta = Input.mouseScrollDelta;
        var over = Cast(eventSystem, data);
        Enter(data, over);
        if (data.IsScrolling())
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.scrollHandler);
    }

    private PointerEventData Pointer(EventSystem eventSystem, int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(eventSystem) { pointerId = id };
            pointers.Add(id, data);
        }
        data.ClearUsed();
        return data;
    }

    private SceneObject? Cast(EventSystem eventSystem, PointerEventData data)
    {
        eventSystem.RaycastAll(data, hits);
        var first = hits.Count > 0 ? hits[0] : default;
        data.pointerCurrentRaycast = first;
        hits.Clear();
        return first.sceneObject;
    }

    private static void Press(EventSystem eventSystem, PointerEventData data, SceneObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != eventSystem.currentSelectedGameObject)
            eventSystem.SetSelectedGameObject(null, data);
        Enter(data, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pressed ??= click;
        var now = Time.unscaledTime;
        data.clickCount = pressed is not null && pressed == data.lastPress && now - data.clickTime < MultiClickSeconds ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.pointerClick = click;
        if (pressed is not null)
            data.lastPress = pressed;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Drag(EventSystem eventSystem, PointerEventData data)
    {
        if (data.pointerDrag is null || !data.IsPointerMoving())
            return;
        if (!data.dragging && PastThreshold(data, eventSystem.pixelDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
            return;
        if (data.pointerPress != data.pointerDrag)
            CancelPress(data);
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>A drag taken by another object ends the press without a click.</summary>
    private static void CancelPress(PointerEventData data)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
    }

    private static bool PastThreshold(PointerEventData data, int threshold) =>
        !data.useDragThreshold || (data.position - data.pressPosition).LengthSquared() >= threshold * threshold;

    private static void Release(PointerEventData data, SceneObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.eligibleForClick && data.pointerClick is not null && data.pointerClick == click)
            ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came over, up to their common ancestor.</summary>
    private static void Enter(PointerEventData data, SceneObject? over)
    {
        if (over == data.pointerEnter)
            return;
        if (over is null || data.pointerEnter is null || data.pointerEnter.isDestroyed)
        {
            ExitAll(data);
            if (over is null)
                return;
        }
        var common = CommonRoot(data.pointerEnter, over);
        for (var i = 0; i < data.hovered.Count; )
        {
            var hovered = data.hovered[i];
            if (common is not null && common.transform.IsChildOf(hovered.transform))
            {
                i++;
                continue;
            }
            ExecuteEvents.Execute(hovered, data, ExecuteEvents.pointerExitHandler);
            data.hovered.RemoveAt(i);
        }
        data.pointerEnter = over;
        var at = 0;
        for (var t = over.transform; t is not null && t.sceneObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Insert(at++, t.sceneObject);
        }
    }

    private static void ExitAll(PointerEventData data)
    {
        for (var i = 0; i < data.hovered.Count; i++)
            ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
        data.hovered.Clear();
        data.pointerEnter = null;
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = a.transform; t is not null; t = t.parent)
        {
            if (b.transform == t || b.transform.IsChildOf(t))
                return t.sceneObject;
        }
        return null;
    }
}
