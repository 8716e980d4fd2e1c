namespace LunetFixtures;

public enum Shade
{
    Red = 1,
    Green = 2,
    Blue = 4,
}
