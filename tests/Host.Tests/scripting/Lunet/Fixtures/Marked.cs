using Lunet;

namespace LunetFixtures;

/// <summary>Registered by its attribute; its blacklisted member stays out of reach.</summary>
[LuaCallCSharp]
public class Marked
{
    public static string Hello() => "hello";

    [BlackList]
    public static string Banned() => "banned";
}
