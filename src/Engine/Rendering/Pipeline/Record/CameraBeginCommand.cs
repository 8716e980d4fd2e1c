namespace Engine;

/// <summary>A camera starts drawing; what follows up to its <see cref="CameraEndCommand"/> is its own.</summary>
public sealed record CameraBeginCommand(Camera camera) : DrawCommand;
