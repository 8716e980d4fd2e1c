namespace Engine;

/// <summary>Later draws go into these textures; a null colour target is the screen, a null depth target the colour target's own.</summary>
public sealed record SetTargetCommand(RenderTexture? color, RenderTexture? depth = null) : DrawCommand;
