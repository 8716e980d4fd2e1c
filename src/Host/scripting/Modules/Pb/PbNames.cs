using System.Text;

namespace Lunet.Modules.Pb;

/// <summary>Looks names given as script bytes up in string-keyed tables without allocating a string.</summary>
internal static class PbNames
{
    private const int StackLimit = 256;

    public static T? Lookup<T>(ReadOnlySpan<byte> utf8, Dictionary<string, T>.AlternateLookup<ReadOnlySpan<char>> table) where T : class
    {
        if (utf8.Length > StackLimit)
            return table.TryGetValue(Encoding.UTF8.GetString(utf8), out var slow) ? slow : null;
        Span<char> chars = stackalloc char[utf8.Length];
        var count = Encoding.UTF8.GetChars(utf8, chars);
        return table.TryGetValue(chars[..count], out var value) ? value : null;
    }
}
