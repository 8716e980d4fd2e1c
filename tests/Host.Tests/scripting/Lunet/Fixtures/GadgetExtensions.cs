namespace LunetFixtures;

public static class GadgetExtensions
{
    public static string Describe(this Gadget gadget, int value) => "extension int";

    public static string Describe(this Gadget gadget, string value) => "extension string";

    public static void Grow(this Gadget gadget, int by = 1) => gadget.Size += by;

    public static void Halves(this Gadget gadget, out int half, out int rest) => (half, rest) = (gadget.Size / 2, gadget.Size - gadget.Size / 2);

    public static T Same<T>(this T gadget) where T : Gadget => gadget;

    public static string NotAGadget(this string text) => text;
}
