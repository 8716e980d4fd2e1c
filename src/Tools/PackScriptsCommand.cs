using MavScript;

namespace Tools;

/// <summary>Packs a folder of Lua modules into the script archive "l.ab", its index "s.bytes" and the config file list.</summary>
public static class PackScriptsCommand
{
    public const string Name = "pack-scripts";
    public const string Usage = "pack-scripts <srcDir> <outDir>   pack *.lua and *.lua.txt below srcDir into outDir/l.ab, outDir/s.bytes and outDir/config_filelist.bytes";

    public static int Run(string sourceFolder, string outputFolder)
    {
        if (!Directory.Exists(sourceFolder))
        {
            Console.Error.WriteLine($"no such folder: {sourceFolder}");
            return 1;
        }
        var writer = new ScriptArchiveWriter();
        try
        {
            writer.AddFolder(sourceFolder);
            writer.WriteTo(outputFolder);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Console.WriteLine($"packed {writer.Count} modules into {Path.Combine(outputFolder, ScriptArchive.BodyFileName)}, {ScriptArchive.IndexFileName} and {ConfigFileListFile.FileName}");
        return 0;
    }
}
