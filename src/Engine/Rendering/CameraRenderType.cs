namespace Engine;

/// <summary>A camera's place in a camera stack: a base camera draws the scene, overlays draw on top of it.</summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}
