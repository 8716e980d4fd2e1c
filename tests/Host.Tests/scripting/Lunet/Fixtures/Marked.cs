using Lunet;

namespace LunetFixtures;

/// <summary>Registered whole; its blacklisted member stays out of reach.</summary>
public class Marked
{
    public static string Hello() => "hello";

    [BlackList]
    public static string Banned() => "banned";
}
