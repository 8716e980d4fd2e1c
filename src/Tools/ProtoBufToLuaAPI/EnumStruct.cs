namespace ProtoBufToLuaAPI;

/// <summary>One enum block of a proto file, its member lines already turned into Lua table lines.</summary>
public sealed class EnumStruct
{
    public const string type = "enum";

    public EnumStruct(List<string> lines, string commentLine)
    {
        var commentAt = commentLine.IndexOf("//", StringComparison.Ordinal);
        comments = commentAt >= 0 ? commentLine[(commentAt + 2)..] : null;
        name = Tools.GetClassName(lines[0]);
        foreach (var line in lines.Where(line => line.Contains('=', StringComparison.Ordinal)))
            fields.Add(line.Replace(";", ",", StringComparison.Ordinal).Replace("//", "--", StringComparison.Ordinal));
    }

    public string name { get; }

    public string? comments { get; }

    public List<string> fields { get; } = new();
}
