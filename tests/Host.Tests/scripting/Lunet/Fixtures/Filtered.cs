using Lunet;

namespace LunetFixtures;

/// <summary>Registered with a member list: only <see cref="Visible"/> and <see cref="Count"/> reach the scripts.</summary>
public class Filtered
{
    public int Count { get; set; } = 3;

    public string Visible() => "visible";

    public string Hidden() => "hidden";

    [BlackList]
    public string Banned() => "banned";
}
