namespace LunetFixtures;

public enum SmallSigned : sbyte
{
    Below = -1,
}
