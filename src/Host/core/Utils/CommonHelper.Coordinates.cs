using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Conversions between world, screen and UI rect coordinates.</summary>
public static partial class CommonHelper
{
    /// <summary>The world point as seen by <paramref name="worldCamera"/>, in the rect's local coordinates through the UI camera; zero when that fails.</summary>
    public static Vector2 WorldPosToScreenLocalPos(Camera worldCamera, Camera? uiCamera, RectTransform rect, Vector3 worldPoint)
    {
        var screen = worldCamera.WorldToScreenPoint(worldPoint);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(screen.X, screen.Y), uiCamera, out var local)
            ? local
            : Vector2.Zero;
    }

    public static bool ScreenPointToUIWorldPoint(RectTransform rect, Vector2 screenPoint, Camera? uiCamera, out Vector3 worldPoint) =>
        RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, screenPoint, uiCamera, out worldPoint);

    /// <summary>The event's position on the plane of the object's rect, through the event's press camera; zero when that fails.</summary>
    public static Vector3 ScreenPointToWorldPointInRectangle(SceneObject target, PointerEventData eventData) =>
        RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)target.transform, eventData.position,
            eventData.pressEventCamera, out var world)
            ? world
            : Vector3.Zero;

    /// <summary>As for an overlay canvas: <paramref name="uiCamera"/> is not used.</summary>
    public static bool ScreenPointToUILocalPoint(RectTransform rect, Vector2 screenPoint, Camera? uiCamera, out Vector2 localPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector3 screenPoint, Camera? camera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(screenPoint.X, screenPoint.Y), camera);
}
