namespace Tools;

/// <summary>Builds the app package's content ("first_resouce" and the on-demand list) from a source tree.</summary>
public static class BuildPackageCommand
{
    public const string Name = "build-package";
    public const string Usage = "build-package <source> <packageDir> --res-version R --config-version C --app-version A   build the package content of one release";

    public static int Run(string[] args)
    {
        if (args.Length != 9 || !TryOption(args, "--res-version", out var resVersion)
            || !TryOption(args, "--config-version", out var configVersion) || !TryOption(args, "--app-version", out var appVersion))
        {
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }

        try
        {
            ContentBuilder.BuildPackage(args[1], args[2], resVersion, configVersion, appVersion);
            Console.WriteLine($"built release {resVersion} into {args[2]}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>The value after <paramref name="option"/> among the options after the two folders.</summary>
    private static bool TryOption(string[] args, string option, out string value)
    {
        var at = Array.IndexOf(args, option, 3);
        value = at > 0 && at + 1 < args.Length ? args[at + 1] : "";
        return value.Length > 0;
    }
}
