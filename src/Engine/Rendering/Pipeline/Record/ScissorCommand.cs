namespace Engine;

/// <summary>Limits later draws to a rectangle of the target in pixels; null lifts the limit.</summary>
public sealed record ScissorCommand(Rect? rect) : DrawCommand;
