using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One pointer's state as the input module tracks it: where it is and was pressed, what it hit, pressed, drags and
/// hovers. The module keeps one per pointer and reuses it from event to event.
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The touch's finger id; the hovering mouse is -1.</summary>
    public int pointerId { get; set; }

    public Vector2 position { get; set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public InputButton button { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over (the frontmost hit).</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (its down or click handler); null once a drag elsewhere took it over.</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The object hit at the press, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object pressed before the current press.</summary>
    public SceneObject? lastPress { get; set; }

    /// <summary>The click handler above the object hit at the press.</summary>
    public SceneObject? pointerClick { get; set; }

    /// <summary>The drag handler above the object hit at the press.</summary>
    public SceneObject? pointerDrag { get; set; }

    /// <summary>The objects whose enter was sent and whose exit is still due, innermost first.</summary>
    public List<SceneObject> hovered { get; } = new();

    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    /// <summary>A release now would click; cleared when a drag takes the press over.</summary>
    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    /// <summary>When off, a drag begins on the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;

    public Vector2 scrollDelta { get; set; }

    /// <summary>Presses in a row on the same object, each within 0.3 s of the last.</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    /// <summary>Forgets the pointer's objects and flags so the data can follow a new pointer.</summary>
    public override void Reset()
    {
        base.Reset();
        pointerId = 0;
        position = delta = pressPosition = scrollDelta = Vector2.Zero;
        button = InputButton.Left;
        pointerCurrentRaycast = default;
        pointerPressRaycast = default;
        pointerEnter = pointerPress = rawPointerPress = lastPress = pointerClick = pointerDrag = null;
        hovered.Clear();
        eligibleForClick = dragging = false;
        useDragThreshold = true;
        clickCount = 0;
        clickTime = 0f;
    }

    /// <summary>Clears only the used mark, before the data carries the next event.</summary>
    internal void ClearUsed() => base.Reset();
}
