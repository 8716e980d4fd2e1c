using System.Numerics;

namespace Engine.UI;

/// <summary>Where a pointer lies along a slider's or scrollbar's track, 0..1 in the track's direction.</summary>
internal static class TrackPosition
{
    public static int Axis(TrackDirection direction) => direction is TrackDirection.LeftToRight or TrackDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(TrackDirection direction) => direction is TrackDirection.RightToLeft or TrackDirection.TopToBottom;

    /// <summary>
    /// The pointer's place along <paramref name="track"/>, with a grab offset (the track's own units) taken away, over the
    /// part of the track's length a handle can travel; false when it misses the track's plane.
    /// </summary>
    public static bool Normalized(RectTransform track, PointerEventData eventData, TrackDirection direction, float grabOffset, float travel, out float normalized)
    {
        normalized = 0f;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local))
            return false;
        var axis = Axis(direction);
        var r = track.rect;
        var length = (axis == 0 ? r.width : r.height) * travel;
        if (length <= 0f)
            return false;
        var along = (axis == 0 ? local.X - r.xMin : local.Y - r.yMin) - grabOffset;
        normalized = Mathf.Clamp01(along / length);
        if (Reversed(direction))
            normalized = 1f - normalized;
        return true;
    }

    /// <summary>Sets one axis of both anchors of a rect.</summary>
    public static void SetAnchors(RectTransform rect, int axis, float min, float max)
    {
        Vector2 anchorMin = rect.anchorMin, anchorMax = rect.anchorMax;
        if (axis == 0)
            (anchorMin.X, anchorMax.X) = (min, max);
        else
            (anchorMin.Y, anchorMax.Y) = (min, max);
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
    }
}
