using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A joystick drawn on the canvas: a press inside its radius (half its rect's smaller side) and a drag give
/// <see cref="Horizontal"/> and <see cref="Vertical"/> in -1..1 from the centre; both go back to 0 on release. An
/// optional handle follows the finger. The last one enabled is the shared <see cref="instance"/>.
/// </summary>
public class OnScreenJoystick : Image, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    private Vector2 input;
    private bool held;

    public static OnScreenJoystick? instance { get; private set; }

    public RectTransform? handle { get; set; }

    public float Horizontal => input.X;

    public float Vertical => input.Y;

    public Vector2 Direction => input;

    public float radius => MathF.Min(rectTransform.rect.width, rectTransform.rect.height) * 0.5f;

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        base.Raycast(screenPoint, eventCamera) && Offset(screenPoint, eventCamera, out var offset) && offset.Length() <= radius;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        Follow(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (held)
            Follow(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        input = Vector2.Zero;
        if (handle is not null)
            handle.anchoredPosition = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        instance = this;
    }

    protected internal override void OnDisable()
    {
        held = false;
        input = Vector2.Zero;
        if (instance == this)
            instance = null;
    }

    private void Follow(PointerEventData eventData)
    {
        var r = radius;
        if (r <= 0f || !Offset(eventData.position, eventData.pressEventCamera, out var offset))
            return;
        var scaled = offset / r;
        input = scaled.Length() > 1f ? Vector2.Normalize(scaled) : scaled;
        if (handle is not null)
            handle.anchoredPosition = input * r;
    }

    /// <summary>The point's offset from the rect's centre, in the rect's units.</summary>
    private bool Offset(Vector2 screenPoint, Camera? camera, out Vector2 offset)
    {
        offset = Vector2.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, camera, out var local))
            return false;
        offset = local - rectTransform.rect.center;
        return true;
    }
}
