namespace Engine;

public sealed record CameraEndCommand(Camera camera) : DrawCommand;
