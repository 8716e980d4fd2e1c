using System.Text;

namespace ProtoBufToLuaAPI;

/// <summary>
/// Turns the server's .proto message definitions into EmmyLua annotation files for the script editors. A line
/// scanner, not a proto parser: blocks are found by their keyword and their lines copied or converted.
/// </summary>
public sealed class ProtoBufToLua
{
    public const string EnumFileName = "luaProtoEnum.lua.txt";
    public const string MessageFileName = "emmyLuaProtoApi.lua.txt";
    private const string EnumTable = "luaProtoEnum";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly TextWriter log;
    private readonly string workingFolder;

    /// <param name="log">Where the progress lines go.</param>
    /// <param name="workingFolder">The folder the default output folder "outDir/LuaAPI" is placed under.</param>
    public ProtoBufToLua(TextWriter log, string workingFolder)
    {
        this.log = log;
        this.workingFolder = workingFolder;
    }

    public List<EnumStruct> enumList { get; } = new();

    public List<MessageStruct> messageList { get; } = new();

    public List<string> filePath { get; } = new();

    public string ExprotPath { get; private set; } = "";

    /// <summary>Reads every proto file at or below <paramref name="_protoPath"/> and writes both annotation files; false (nothing written) when the path is neither a file nor a folder.</summary>
    public bool Init(string _protoPath, string _ourPath = "")
    {
        if (!IsDir(_protoPath) && !File.Exists(_protoPath))
        {
            log.WriteLine("proto path not found: " + _protoPath);
            return false;
        }
        GetProtoFile(_protoPath);
        foreach (var path in filePath)
        {
            log.WriteLine("read ---> " + path);
            Scan(File.ReadAllLines(path));
        }
        ExprotPath = _ourPath.Length > 0 ? _ourPath : Path.Combine(workingFolder, "outDir", "LuaAPI");
        Directory.CreateDirectory(ExprotPath);
        WriteEnumFile();
        WriteMessageFile();
        return true;
    }

    /// <summary>Collects the proto files in a folder and then in each of its subfolders, or the path itself when it is a file.</summary>
    public void GetProtoFile(string path)
    {
        if (!IsDir(path))
        {
            AddWhenProto(path);
            return;
        }
        foreach (var file in Directory.GetFiles(path).Order(StringComparer.Ordinal))
            AddWhenProto(file);
        foreach (var folder in Directory.GetDirectories(path).Order(StringComparer.Ordinal))
            GetProtoFile(folder);
    }

    /// <summary>Whether the path is an existing folder.</summary>
    public static bool IsDir(string path) => Directory.Exists(path);

    private void AddWhenProto(string path)
    {
        if (path.IndexOf(".proto", StringComparison.Ordinal) <= 0 || path.Contains(".meta", StringComparison.Ordinal))
            return;
        log.WriteLine(path);
        filePath.Add(path);
    }

    // Heads inside a block are met again by this loop; the known-name check in Hand keeps them single.
    private void Scan(string[] lines)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length > 0 && Tools.StringIsStruct(lines[i]))
                Collect(lines, i);
        }
    }

    /// <summary>Gathers the block opened at <paramref name="head"/>, nested blocks handed over first; the index where it ended.</summary>
    private int Collect(string[] lines, int head)
    {
        var block = new List<string> { lines[head] };
        for (var j = head + 1; j < lines.Length; j++)
        {
            if (Tools.StringIsStruct(lines[j]))
            {
                j = Collect(lines, j);
                continue;
            }
            block.Add(lines[j]);
            if (!lines[j].Contains('}', StringComparison.Ordinal))
                continue;
            Hand(block, j > 0 ? lines[j - 1] : "");
            return j;
        }
        return lines.Length;
    }

    private void Hand(List<string> block, string commentLine)
    {
        var head = block[0];
        var name = Tools.GetClassName(head);
        if (head.Contains('=', StringComparison.Ordinal) || IsKnown(name))
            return;
        var keyword = Tools.HeadKeyword(head);
        log.WriteLine("to " + keyword + "--->" + name);
        if (keyword == MessageStruct.type)
            messageList.Add(new MessageStruct(block, commentLine));
        else
            enumList.Add(new EnumStruct(block, commentLine));
    }

    private bool IsKnown(string name) =>
        messageList.Exists(message => message.name == name) || enumList.Exists(item => item.name == name);

    private void WriteEnumFile()
    {
        log.WriteLine("正在写文件MessageEnum");
        var lines = new List<string> { EnumTable + " = {}", " --proto文件生成相关的枚举" };
        foreach (var item in enumList)
        {
            log.WriteLine("write to table--->" + item.name);
            lines.Add("---@class " + item.name + " " + (item.comments ?? " "));
            lines.Add(EnumTable + "." + item.name + " = {");
            lines.AddRange(item.fields);
            lines.Add("}");
        }
        File.WriteAllLines(Path.Combine(ExprotPath, EnumFileName), lines, Utf8);
        log.WriteLine("Enum gen success");
    }

    private void WriteMessageFile()
    {
        var lines = new List<string>();
        foreach (var message in messageList)
        {
            log.WriteLine("write ---> " + message.name);
            lines.Add("---@class " + message.name);
            foreach (var field in message.fields)
                lines.Add(string.Format("---@field {0} {1}{2} {3}", field.name, field.type, field.isArry ? "[]" : "", field.comments));
            lines.Add(string.Format("{0} = ", message.name) + "{ }");
            lines.Add("");
        }
        var path = Path.Combine(ExprotPath, MessageFileName);
        log.WriteLine("生成的api在>" + path);
        log.WriteLine("gen MessageEnum");
        File.WriteAllLines(path, lines, Utf8);
        log.WriteLine("MessageEnum gen Success");
    }
}
