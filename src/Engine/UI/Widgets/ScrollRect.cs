using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves a content rect inside a viewport by drags, the wheel, inertia and scrollbars. Past an end the content follows
/// an overdrag d by (1 - 1 / (|d| × 0.55 / view + 1)) × view (elastic), stops at the end (clamped) or goes on
/// (unrestricted); after release an elastic content returns with a smooth damp timed by <see cref="elasticity"/>.
/// <see cref="onValueChanged"/> carries the normalised position (vertical 1 = top) in the late update of every frame in
/// which the content's position or bounds changed, whoever moved it.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    private const float RubberFactor = 0.55f;
    private const float Slack = 0.001f;

    private readonly Vector3[] corners = new Vector3[4];
    private Scrollbar? horizontalBar;
    private Scrollbar? verticalBar;
    private Vector2 pointerStartLocalCursor;
    private Vector2 contentStartPosition;
    private Vector2 velocityValue;
    private bool dragging;
    private bool scrolling;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect previousViewBounds;
    private Rect previousContentBounds;
    private Vector2 previousPosition;
    private bool hasPrevious;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; none means the scroll rect's own rect.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Smooth time of the elastic return, in seconds.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>The fraction of the velocity left after one second of inertia.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set => horizontalBar = Rewire(horizontalBar, value, SetHorizontalNormalizedPosition);
    }

    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set => verticalBar = Rewire(verticalBar, value, SetVerticalNormalizedPosition);
    }

    /// <summary>Units per second the content moves by inertia or the elastic return.</summary>
    public Vector2 velocity
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    public RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>0..1 on each axis (x 0 = left, y 1 = top); below 0 or above 1 while the content is pulled past an end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocityValue = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            velocityValue = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        pointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocalCursor);
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var cursor))
            return;
        UpdateBounds();
        var position = contentStartPosition + (cursor - pointerStartLocalCursor);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!isActiveAndEnabled || content is null)
            return;
        UpdateBounds();
        // The wheel turned up shows what lies above: the content moves down.
        var delta = new Vector2(data.scrollDelta.X, -data.scrollDelta.Y);
        if (vertical && !horizontal)
            delta = new Vector2(0f, MathF.Abs(delta.X) > MathF.Abs(delta.Y) ? delta.X : delta.Y);
        if (horizontal && !vertical)
            delta = new Vector2(MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? delta.Y : delta.X, 0f);
        if (data.IsScrolling())
            scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>How far the content follows an overdrag past an end, on a view of the given size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * RubberFactor / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    protected internal override void OnEnable()
    {
        horizontalBar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        verticalBar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        hasPrevious = false;
    }

    protected internal override void OnDisable()
    {
        horizontalBar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        verticalBar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        dragging = false;
        scrolling = false;
        velocityValue = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (content is null)
            return;
        UpdateBounds();
        var deltaTime = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0f)
        {
            if (!dragging && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
                Coast(offset, deltaTime);
            if (dragging && inertia)
            {
                var moved = (content.anchoredPosition - previousPosition) / deltaTime;
                velocityValue = Vector2.Lerp(velocityValue, moved, Mathf.Clamp01(deltaTime * 10f));
            }
        }
        if (!hasPrevious || viewBounds != previousViewBounds || contentBounds != previousContentBounds || content.anchoredPosition != previousPosition)
        {
            UpdateScrollbars(offset);
            if (hasPrevious)
                onValueChanged.Invoke(normalizedPosition);
            RememberState();
        }
        scrolling = false;
    }

    private void Coast(Vector2 offset, float deltaTime)
    {
        var position = content!.anchoredPosition;
        var start = position;
        for (var axis = 0; axis < 2; axis++)
        {
            var speed = Get(velocityValue, axis);
            if (movementType == MovementType.Elastic && Get(offset, axis) != 0f)
            {
                var smoothTime = scrolling ? elasticity * 3f : elasticity;
                var at = Get(start, axis);
                position = With(position, axis, Mathf.SmoothDamp(at, at + Get(offset, axis), ref speed, smoothTime, float.PositiveInfinity, deltaTime));
                if (MathF.Abs(speed) < 1f)
                    speed = 0f;
            }
            else if (inertia)
            {
                speed *= MathF.Pow(decelerationRate, deltaTime);
                if (MathF.Abs(speed) < 1f)
                    speed = 0f;
                position = With(position, axis, Get(position, axis) + speed * deltaTime);
            }
            else
            {
                speed = 0f;
            }
            velocityValue = With(velocityValue, axis, speed);
        }
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - start);
        SetContentAnchoredPosition(position);
    }

    private void RememberState()
    {
        previousViewBounds = viewBounds;
        previousContentBounds = contentBounds;
        previousPosition = content!.anchoredPosition;
        hasPrevious = true;
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.anchoredPosition;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null)
            return;
        UpdateBounds();
        var hidden = Get(contentBounds.size, axis) - Get(viewBounds.size, axis);
        var contentMin = Get(viewBounds.min, axis) - value * hidden;
        var local = content.localPosition;
        var target = (axis == 0 ? local.X : local.Y) + contentMin - Get(contentBounds.min, axis);
        if (MathF.Abs((axis == 0 ? local.X : local.Y) - target) <= 0.01f)
            return;
        content.localPosition = axis == 0 ? local with { X = target } : local with { Y = target };
        velocityValue = With(velocityValue, axis, 0f);
        UpdateBounds();
    }

    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        var contentSize = Get(contentBounds.size, axis);
        var viewSize = Get(viewBounds.size, axis);
        var viewMin = Get(viewBounds.min, axis);
        var contentMin = Get(contentBounds.min, axis);
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>The view and the content, both in the view's local space; a content smaller than the view counts as its size, about its pivot.</summary>
    protected void UpdateBounds()
    {
        viewBounds = viewRect.rect;
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        content.GetWorldCorners(corners);
        var view = viewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        var size = max - min;
        var center = (min + max) * 0.5f;
        var excess = viewBounds.size - size;
        var pivot = content.pivot;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.width;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.height;
        }
        contentBounds = new Rect(center - size * 0.5f, size);
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back inside its limits; zero when unrestricted.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        var min = contentBounds.min + delta;
        var max = contentBounds.max + delta;
        if (horizontal)
        {
            var minOffset = viewBounds.xMin - min.X;
            var maxOffset = viewBounds.xMax - max.X;
            if (minOffset < -Slack)
                offset.X = minOffset;
            else if (maxOffset > Slack)
                offset.X = maxOffset;
        }
        if (vertical)
        {
            var minOffset = viewBounds.yMin - min.Y;
            var maxOffset = viewBounds.yMax - max.Y;
            if (maxOffset > Slack)
                offset.Y = maxOffset;
            else if (minOffset < -Slack)
                offset.Y = minOffset;
        }
        return offset;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalBar is not null)
            Show(horizontalBar, 0, offset, horizontalNormalizedPosition);
        if (verticalBar is not null)
            Show(verticalBar, 1, offset, verticalNormalizedPosition);
    }

    private void Show(Scrollbar bar, int axis, Vector2 offset, float position)
    {
        var contentSize = Get(contentBounds.size, axis);
        bar.size = contentSize > 0f ? Mathf.Clamp01((Get(viewBounds.size, axis) - MathF.Abs(Get(offset, axis))) / contentSize) : 1f;
        bar.SetValueWithoutNotify(position);
    }

    private Scrollbar? Rewire(Scrollbar? old, Scrollbar? next, Action<float> listener)
    {
        old?.onValueChanged.RemoveListener(listener);
        if (next is not null && isActiveAndEnabled)
            next.onValueChanged.AddListener(listener);
        return next;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
