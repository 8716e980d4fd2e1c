namespace LunetFixtures;

public enum HalfWord : ushort
{
    High = 40_000,
}
