namespace Engine.UI;

/// <summary>Style flags of a text mesh label.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}
