using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out in its parent's rectangle: anchors (fractions of the parent rect), a pivot (fraction of its own),
/// an anchored position (pivot from the anchor point) and a size delta (size beyond the anchors' span). The local x and y
/// follow from these and the parent's rect; a parent that is not a RectTransform counts as a zero-size rect at its origin.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 anchorMinValue = Half;
    private Vector2 anchorMaxValue = Half;
    private Vector2 pivotValue = Half;
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private float depth;
    private Vector2 notifiedSize = new(float.NaN, float.NaN);
    private bool notifying;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Changed(ref anchorMinValue, value, resizes: true);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Changed(ref anchorMaxValue, value, resizes: true);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Changed(ref pivotValue, value, resizes: false);
    }

    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => Changed(ref anchoredPositionValue, value, resizes: false);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, depth);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            depth = value.Z;
        }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Changed(ref sizeDeltaValue, value, resizes: true);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var change = value - offsetMin;
            sizeDelta = sizeDeltaValue - change;
            anchoredPosition = anchoredPositionValue + change * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var change = value - offsetMax;
            sizeDelta = sizeDeltaValue + change;
            anchoredPosition = anchoredPositionValue + change * pivotValue;
        }
    }

    /// <summary>The rectangle in local space: the pivot is at the origin.</summary>
    public Rect rect => RectWithin(ParentRect());

    private protected override bool keepsWorldMatrix => false;

    /// <summary>x and y come from the anchors and the parent's rect; setting them moves the anchored position.</summary>
    public override Vector3 localPosition
    {
        get => LocalPositionWithin(ParentRect());
        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y) - AnchorReference(ParentRect());
            depth = value.Z;
            hasChanged = true;
        }
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect().size;
        var delta = sizeDeltaValue;
        if (i == 0)
            delta.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else
            delta.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = delta;
    }

    /// <summary>Pins the rect to one edge of its parent: an inset from that edge and a size along its axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var vertical = edge is Edge.Top or Edge.Bottom;
        var farEdge = edge is Edge.Top or Edge.Right;
        var anchor = farEdge ? 1f : 0f;
        Vector2 min = anchorMinValue, max = anchorMaxValue, delta = sizeDeltaValue, position = anchoredPositionValue;
        var pivotOnAxis = vertical ? pivotValue.Y : pivotValue.X;
        var offset = farEdge ? -inset - size * (1f - pivotOnAxis) : inset + size * pivotOnAxis;
        if (vertical)
            (min.Y, max.Y, delta.Y, position.Y) = (anchor, anchor, size, offset);
        else
            (min.X, max.X, delta.X, position.X) = (anchor, anchor, size, offset);
        anchorMinValue = min;
        anchorMaxValue = max;
        anchoredPositionValue = position;
        sizeDelta = delta;
    }

    /// <summary>Tells the behaviours of this rect and of its descendants whose size changed since they were last told.</summary>
    public void ForceUpdateRectTransforms() => NotifyDimensions();

    /// <summary>Corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(corners.Length, 4, nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        for (var i = 0; i < 4; i++)
            corners[i] = TransformPoint(corners[i]);
    }

    /// <summary>The rect inside a parent rect, for a walk down the tree that already knows it.</summary>
    internal Rect RectWithin(Rect parentRect)
    {
        var size = parentRect.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        return new Rect(-pivotValue * size, size);
    }

    /// <summary>The local position inside a parent rect, for a walk down the tree that already knows it.</summary>
    internal Vector3 LocalPositionWithin(Rect parentRect) => new(AnchorReference(parentRect) + anchoredPositionValue, depth);

    /// <summary>The anchor point for the pivot, in the parent's local space.</summary>
    private Vector2 AnchorReference(Rect parentRect)
    {
        var anchor = Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
        return parentRect.position + parentRect.size * anchor;
    }

    private Rect ParentRect() => parent is RectTransform rectParent ? rectParent.rect : default;

    private void Changed(ref Vector2 field, Vector2 value, bool resizes)
    {
        if (field == value)
            return;
        if (resizes)
            MeasureUnmeasured();
        field = value;
        hasChanged = true;
        if (resizes)
            NotifyDimensions();
    }

    /// <summary>Records the sizes not yet recorded in this subtree, so the coming change is measured against them.</summary>
    private void MeasureUnmeasured()
    {
        if (float.IsNaN(notifiedSize.X))
            notifiedSize = rect.size;
        foreach (var child in this)
        {
            if (child is RectTransform rectChild)
                rectChild.MeasureUnmeasured();
        }
    }

    private void NotifyDimensions()
    {
        // A behaviour that resizes its own rect from the callback must not recurse into itself.
        if (notifying)
            return;
        notifying = true;
        try
        {
            var size = rect.size;
            var known = !float.IsNaN(notifiedSize.X);
            if (size != notifiedSize)
            {
                notifiedSize = size;
                if (known)
                    TellBehaviours();
            }
            foreach (var child in this)
            {
                if (child is RectTransform rectChild)
                    rectChild.NotifyDimensions();
            }
        }
        finally
        {
            notifying = false;
        }
    }

    private void TellBehaviours()
    {
        if (!sceneObject.isRunning)
            return;
        // By index, without a copy: layout passes resize thousands of rects a frame. A callback may add or remove components.
        var owner = sceneObject;
        for (var i = 0; i < owner.componentSpan.Length; i++)
        {
            if (owner.ComponentAt(i) is not Behaviour behaviour)
                continue;
            try
            {
                if (behaviour.isActiveAndEnabled)
                    behaviour.OnRectTransformDimensionsChange();
            }
            catch (Exception e)
            {
                Debug.LogException(e, behaviour);
            }
        }
    }
}
