using ProtoBufToLuaAPI;

namespace Tools;

/// <summary>Writes the EmmyLua annotation files of the server's proto messages and enums for the script editors.</summary>
public static class ProtoToLuaCommand
{
    public const string Name = "proto-to-lua";
    public const string Usage = "proto-to-lua <protoPath> [outDir]   write luaProtoEnum.lua.txt and emmyLuaProtoApi.lua.txt for the .proto files at or below protoPath into outDir (default outDir/LuaAPI)";

    public static int Run(string protoPath, string outputFolder = "")
    {
        var generator = new ProtoBufToLua(Console.Out, Directory.GetCurrentDirectory());
        try
        {
            return generator.Init(protoPath, outputFolder) ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
