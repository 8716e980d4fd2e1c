namespace Engine;

/// <summary>Clears the current target's depth, its colour (to the colour given), or both.</summary>
public sealed record ClearTargetCommand(bool clearDepth, bool clearColor, Color color) : DrawCommand;
