namespace Engine;

/// <summary>How u runs along a line: 0 to 1 over the whole length, or one per world unit.</summary>
public enum LineTextureMode
{
    Stretch = 0,
    Tile = 1,
}
