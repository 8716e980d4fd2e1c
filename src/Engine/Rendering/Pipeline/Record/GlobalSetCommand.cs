namespace Engine;

/// <summary>A global shader value changed here; draws after it see the new value.</summary>
public sealed record GlobalSetCommand(int nameID, ShaderValue value) : DrawCommand;
