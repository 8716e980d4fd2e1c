namespace ProtoBufToLuaAPI;

/// <summary>One message block of a proto file with its fields in the order they first appear.</summary>
public sealed partial class MessageStruct
{
    public const string type = "message";

    public MessageStruct(List<string> lines, string commentLine)
    {
        name = Tools.GetClassName(lines[0]);
        if (commentLine.Length > 0)
            comments = commentLine.Replace("//", "---", StringComparison.Ordinal);
        foreach (var line in lines.Skip(1).Where(IsFieldLine))
            SetField(MessageData.Parse(line));
    }

    public string name { get; }

    public string comments { get; } = "";

    public List<MessageData> fields { get; } = new();

    private static bool IsFieldLine(string line) =>
        line.Contains('=', StringComparison.Ordinal) && line.Contains(';', StringComparison.Ordinal)
        && !line.TrimStart().StartsWith("//", StringComparison.Ordinal);

    private void SetField(MessageData field)
    {
        var index = fields.FindIndex(known => known.name == field.name);
        if (index < 0)
            fields.Add(field);
        else
            fields[index] = field;
    }
}
