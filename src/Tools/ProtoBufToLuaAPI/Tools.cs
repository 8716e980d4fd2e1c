namespace ProtoBufToLuaAPI;

/// <summary>The line tests of the proto scanner: which lines open a block and what the block is called.</summary>
public static class Tools
{
    /// <summary>The block keyword a line starts with ("message" or "enum"), or null when it starts neither.</summary>
    public static string? HeadKeyword(string line)
    {
        var trimmed = line.Trim();
        var end = 0;
        while (end < trimmed.Length && (char.IsLetterOrDigit(trimmed[end]) || trimmed[end] == '_'))
            end++;
        var word = trimmed[..end];
        return word is MessageStruct.type or EnumStruct.type ? word : null;
    }

    /// <summary>Whether a line opens a message or enum block: its first word is the keyword, whatever the name holds.</summary>
    public static bool StringIsStruct(string line)
    {
        var trimmed = line.Trim();
        if (trimmed.StartsWith("//", StringComparison.Ordinal) || trimmed.Contains('=', StringComparison.Ordinal))
            return false;
        return HeadKeyword(trimmed) is not null;
    }

    /// <summary>
    /// The name after the head's keyword, cut before "{" and then before "//" (untrimmed, so a blank before "{" stays:
    /// the annotation files keep it).
    /// </summary>
    public static string GetClassName(string line)
    {
        if (HeadKeyword(line) is not { } keyword)
            return "";
        var start = line.IndexOf(keyword, StringComparison.Ordinal) + keyword.Length + 1;
        var name = start < line.Length ? line[start..] : "";
        name = CutBefore(name, "{");
        return CutBefore(name, "//");
    }

    private static string CutBefore(string text, string marker)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        return at > 0 ? text[..at] : text;
    }
}
