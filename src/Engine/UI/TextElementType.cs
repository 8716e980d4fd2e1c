namespace Engine.UI;

public enum TextElementType
{
    Character = 0,
    Sprite = 1,
}
