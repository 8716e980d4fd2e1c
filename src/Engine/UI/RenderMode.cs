namespace Engine.UI;

/// <summary>Where a canvas draws: over everything in screen pixels, on a plane in front of a camera, or as an object in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
