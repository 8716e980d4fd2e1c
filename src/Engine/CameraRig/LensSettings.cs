namespace Engine;

/// <summary>The lens a virtual camera gives the real camera while it is live.</summary>
public record struct LensSettings(float fieldOfView, float orthographicSize, float nearClipPlane, float farClipPlane)
{
    public static LensSettings Default => new(60f, 5f, 0.1f, 5000f);
}
