namespace Engine;

/// <summary>Fills the whole screen with a colour.</summary>
public sealed record ClearCommand(Color color) : DrawCommand;
