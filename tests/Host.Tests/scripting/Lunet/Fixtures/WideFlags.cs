namespace LunetFixtures;

[Flags]
public enum WideFlags : uint
{
    Low = 1,
    Top = 0x8000_0000,
}
