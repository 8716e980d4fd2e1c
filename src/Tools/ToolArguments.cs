namespace Tools;

/// <summary>The command lines of the content commands: folders first, then "--name value" options.</summary>
public static class ToolArguments
{
    /// <summary>
    /// The folders after the command name and the options, or null when an option lacks its value, is given twice or is
    /// not one of <paramref name="known"/>.
    /// </summary>
    public static (List<string> Folders, Dictionary<string, string> Options)? Split(string[] args, params string[] known)
    {
        var folders = args.Skip(1).TakeWhile(arg => !arg.StartsWith("--", StringComparison.Ordinal)).ToList();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = folders.Count + 1; i < args.Length; i += 2)
        {
            if (!known.Contains(args[i]) || i + 1 >= args.Length || args[i + 1].Length == 0 || !options.TryAdd(args[i], args[i + 1]))
                return null;
        }

        return known.All(options.ContainsKey) ? (folders, options) : null;
    }

    /// <summary>The faults a build reports as a refusal (exit code 1) rather than a crash.</summary>
    public static bool IsRefusal(Exception e) =>
        e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or FormatException or InvalidOperationException;
}
