namespace Engine;

/// <summary>A colour as four bytes, the layout of an RGBA32 texture's pixels.</summary>
public record struct Color32(byte r, byte g, byte b, byte a);
