namespace Engine;

/// <summary>A global shader keyword switched here; draws after it see the new state.</summary>
public sealed record GlobalKeywordCommand(string keyword, bool enabled) : DrawCommand;
