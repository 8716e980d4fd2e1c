namespace Engine;

/// <summary>What a camera is for. The engine makes game and reflection cameras; the others are kinds the pipeline recognises.</summary>
public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
    Reflection = 16,
}
