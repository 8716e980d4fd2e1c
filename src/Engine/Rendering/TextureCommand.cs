namespace Engine;

/// <summary>A whole texture stretched over a rectangle, its colours multiplied by the tint.</summary>
public sealed record TextureCommand(Texture2D texture, Rect destRect, Color tint) : DrawCommand;
