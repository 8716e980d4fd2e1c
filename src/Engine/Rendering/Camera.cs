using System.Numerics;

namespace Engine;

/// <summary>
/// A view of the scene from its object's transform, looking along the object's +z with +y up (left-handed, like the world).
/// Viewport coordinates run 0..1 from the bottom-left of the camera's <see cref="rect"/>; screen coordinates are pixels
/// from the bottom-left of the screen; the z of a viewport or screen point is the distance along the view direction.
/// The object's scale plays no part.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? aspectOverride;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in SceneObject.FindObjectsOfType<Camera>())
            {
                if (camera.isActiveAndEnabled && camera.CompareTag(MainCameraTag))
                    return camera;
            }

            return null;
        }
    }

    /// <summary>Base or overlay in the camera stack.</summary>
    public CameraRenderType renderType { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Width over height: the pixel rectangle's unless set; <see cref="ResetAspect"/> returns to that.</summary>
    public float aspect
    {
        get => aspectOverride ?? (pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f);
        set => aspectOverride = value;
    }

    /// <summary>Drawing order: lower depths draw first.</summary>
    public float depth { get; set; }

    /// <summary>The layers drawn, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>The part of the screen drawn to, in viewport units.</summary>
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    public void ResetAspect() => aspectOverride = null;

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = Vector3.Transform(position - transform.position, Quaternion.Inverse(transform.rotation));
        var (halfWidth, halfHeight) = HalfExtentsAt(local.Z);
        return new Vector3(0.5f + 0.5f * local.X / halfWidth, 0.5f + 0.5f * local.Y / halfHeight, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(position.Z);
        var local = new Vector3((2f * position.X - 1f) * halfWidth, (2f * position.Y - 1f) * halfHeight, position.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var pixels = pixelRect;
        return new Vector3(pixels.x + position.X * pixels.width, pixels.y + position.Y * pixels.height, position.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var pixels = pixelRect;
        return new Vector3(
            pixels.width > 0 ? (position.X - pixels.x) / pixels.width : 0f,
            pixels.height > 0 ? (position.Y - pixels.y) / pixels.height : 0f,
            position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (along the view direction when orthographic).</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(position with { Z = nearClipPlane });
        var direction = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>Half the width and height of the view at <paramref name="distance"/> along the view direction.</summary>
    private (float HalfWidth, float HalfHeight) HalfExtentsAt(float distance)
    {
        var halfHeight = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) * distance;
        if (halfHeight == 0f)
            halfHeight = float.Epsilon;
        return (halfHeight * aspect, halfHeight);
    }
}
