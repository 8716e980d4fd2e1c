namespace LunetFixtures;

/// <summary>Extended by <see cref="GadgetExtensions"/>: one of its own methods shares a signature with an extension method.</summary>
public class Gadget
{
    public int Size { get; set; } = 2;

    public string Describe(int value) => "own int";
}
