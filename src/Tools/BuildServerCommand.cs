namespace Tools;

/// <summary>Adds one release of a source tree, optionally overlaid, to a content server's tree.</summary>
public static class BuildServerCommand
{
    public const string Name = "build-server";
    public const string Usage = "build-server <source> [<overlay>] <serverDir> --package <packageDir> --res-version R --config-version C   add one release to a server tree";

    public static int Run(string[] args)
    {
        if (ToolArguments.Split(args, "--package", "--res-version", "--config-version") is not ({ Count: 2 or 3 } folders, var options))
        {
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }

        var overlay = folders.Count == 3 ? folders[1] : null;
        try
        {
            ContentBuilder.BuildServer(folders[0], overlay, folders[^1], options["--package"], options["--res-version"], options["--config-version"]);
            Console.WriteLine($"added release {options["--res-version"]} to {folders[^1]}");
            return 0;
        }
        catch (Exception e) when (ToolArguments.IsRefusal(e))
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
