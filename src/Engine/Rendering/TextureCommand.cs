namespace Engine;

/// <summary>A whole texture stretched over a rectangle, its colours multiplied by the tint.</summary>
public sealed record TextureCommand(Texture texture, Rect destRect, Color tint) : DrawCommand;
