using Host.Tests.assets;
using ProtoBufToLuaAPI;

namespace Host.Tests.Tools;

/// <summary>The proto-to-annotation generator: proto text in, the two EmmyLua files out, line for line.</summary>
public sealed class ProtoBufToLuaTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly StringWriter log = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, string, string[]> Generated => new()
    {
        {
            "message Foo {\n  repeated int32 ids = 1; // two words\n}\n",
            ProtoBufToLua.MessageFileName,
            ["---@class Foo ", "---@field ids number[]  two words", "Foo  = { }", ""]
        },
        {
            "enum Color {\n  RED = 0;\n  BLUE = 1; // sky\n}\n",
            ProtoBufToLua.EnumFileName,
            ["luaProtoEnum = {}", " --proto文件生成相关的枚举", "---@class Color   sky", "luaProtoEnum.Color  = {", "  RED = 0,", "  BLUE = 1, -- sky", "}"]
        },
        {
            "enum Mode{\n  ON = 1;\n}\n",
            ProtoBufToLua.EnumFileName,
            ["luaProtoEnum = {}", " --proto文件生成相关的枚举", "---@class Mode  ", "luaProtoEnum.Mode = {", "  ON = 1,", "}"]
        },
        {
            "message Point {\n  string doubleName = 2;\n}\n",
            ProtoBufToLua.MessageFileName,
            ["---@class Point ", "---@field doubleName string ", "Point  = { }", ""]
        },
        {
            "message Bag {\n  optional bool open = 1;\n  repeated Item items = 2;\n  bytes blob = 3;\n  int64 repeatedCount = 4;\n}\n",
            ProtoBufToLua.MessageFileName,
            ["---@class Bag ", "---@field open boolean ", "---@field items Item[] ", "---@field blob string ", "---@field repeatedCount number ", "Bag  = { }", ""]
        },
        {
            "message Outer {\n  message Inner {\n    int32 a = 1;\n  }\n  Inner inner = 2;\n}\n",
            ProtoBufToLua.MessageFileName,
            ["---@class Inner ", "---@field a number ", "Inner  = { }", "", "---@class Outer ", "---@field inner Inner ", "Outer  = { }", ""]
        },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void A_proto_file_becomes_annotation_lines(string proto, string outputFile, string[] expected)
    {
        File.WriteAllText(folder.File("game.proto"), proto);

        Generate(folder.Path, folder.File("out"));

        Assert.Equal(expected, ReadLines(folder.File(Path.Combine("out", outputFile))));
    }

    [Fact]
    public void A_folder_is_walked_with_its_subfolders_skipping_meta_files_and_a_repeated_message_is_written_once()
    {
        Directory.CreateDirectory(folder.File("protos/sub"));
        File.WriteAllText(folder.File("protos/a.proto"), "message Same {\n  int32 first = 1;\n}\n");
        File.WriteAllText(folder.File("protos/a.proto.meta"), "message Meta {\n  int32 x = 1;\n}\n");
        File.WriteAllText(folder.File("protos/sub/b.proto"), "message Same {\n  int32 second = 1;\n}\nmessage B {\n  int32 b = 1;\n}\n");

        Generate(folder.File("protos"), folder.File("out"));

        var reads = log.ToString().Split('\n').Where(line => line.StartsWith("read ---> ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["read ---> " + folder.File("protos/a.proto"), "read ---> " + folder.File("protos/sub/b.proto")], reads.Select(line => line.TrimEnd('\r')));
        Assert.Equal(["---@class Same ", "---@field first number ", "Same  = { }", "", "---@class B ", "---@field b number ", "B  = { }", ""],
            ReadLines(folder.File("out/" + ProtoBufToLua.MessageFileName)));
    }

    [Fact]
    public void Without_an_output_folder_the_files_go_under_outDir_LuaAPI_as_UTF8_without_a_byte_order_mark()
    {
        File.WriteAllText(folder.File("game.proto"), "enum E {\n  A = 0;\n}\n");

        Generate(folder.File("game.proto"), "");

        var bytes = File.ReadAllBytes(folder.File("outDir/LuaAPI/" + ProtoBufToLua.EnumFileName));
        Assert.Equal((byte)'l', bytes[0]);
        Assert.True(File.Exists(folder.File("outDir/LuaAPI/" + ProtoBufToLua.MessageFileName)));
        Assert.EndsWith("Enum gen success", log.ToString().Split('\n').First(line => line.StartsWith("Enum", StringComparison.Ordinal)).TrimEnd('\r'));
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        { "missing", "", "proto path not found: " },
        { "bad.proto", "message Bad {\n  Custom= 1;\n}\n", "field line without a type and a name" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_missing_path_or_a_broken_field_writes_nothing_and_exits_1(string protoName, string proto, string message)
    {
        if (proto.Length > 0)
            File.WriteAllText(folder.File(protoName), proto);

        var (exitCode, output) = HostProcess.RunTools(global::Tools.ProtoToLuaCommand.Name, folder.File(protoName), folder.File("out"));

        Assert.Equal(1, exitCode);
        Assert.Contains(message, output);
        Assert.False(Directory.Exists(folder.File("out")));
    }

    private void Generate(string protoPath, string outputFolder) =>
        Assert.True(new ProtoBufToLua(log, folder.Path).Init(protoPath, outputFolder));

    private static string[] ReadLines(string path) => File.ReadAllText(path).Split('\n')[..^1];
}
