using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Screen and rect conversions. A null camera means a screen overlay, where world x and y are screen pixels: the screen
/// point is cast along +z onto the rect's plane. With a camera, the point is cast along the camera's ray through it.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point where the screen point's ray meets the rect's plane, in the rect's local space; false when it misses.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var ray = ScreenPointToRay(camera, screenPoint);
        var plane = new Plane(Vector3.Transform(-Vector3.UnitZ, rect.rotation), rect.position);
        if (!plane.Raycast(ray, out var enter))
            return false;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>The screen pixel of a world point: the point's x and y without a camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The ray a screen point casts: from far in front along +z without a camera.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) => camera is null
        ? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ)
        : camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
}
