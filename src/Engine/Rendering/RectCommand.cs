namespace Engine;

/// <summary>A filled rectangle; the rect's position is its bottom-left corner.</summary>
public sealed record RectCommand(Rect rect, Color color) : DrawCommand;
