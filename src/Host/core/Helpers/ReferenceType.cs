public enum ReferenceType
{
    Template = 0,
    Atlas = 1,
    Sprite = 2,
}
