using Tools;

var usages = new Dictionary<string, string>(StringComparer.Ordinal)
{
    [PackScriptsCommand.Name] = PackScriptsCommand.Usage,
    [BuildBundlesCommand.Name] = BuildBundlesCommand.Usage,
    [BuildPackageCommand.Name] = BuildPackageCommand.Usage,
    [BuildServerCommand.Name] = BuildServerCommand.Usage,
    ["serve-content"] = "serve-content <server tree folder> <port, 0 for any>",
    [DevServersCommand.Name] = DevServersCommand.Usage,
    [BuildWorldCommand.Name] = BuildWorldCommand.Usage,
    [ProtoToLuaCommand.Name] = ProtoToLuaCommand.Usage,
};

if (args is ["--help" or "-h"])
    return Usage(Console.Out, 0);
if (args.Length == 0)
    return Usage(Console.Error, 2);
if (!usages.TryGetValue(args[0], out var commandUsage))
{
    Console.Error.WriteLine($"unknown command \"{args[0]}\"");
    return Usage(Console.Error, 2);
}
if (args.Skip(1).Any(arg => arg is "--help" or "-h"))
{
    Console.WriteLine("usage: Tools " + commandUsage);
    return 0;
}

return args.Length switch
{
    3 when args[0] == PackScriptsCommand.Name => PackScriptsCommand.Run(args[1], args[2]),
    4 when args[0] == BuildBundlesCommand.Name => BuildBundlesCommand.Run(args[1], args[2], args[3]),
    _ when args[0] == BuildPackageCommand.Name => BuildPackageCommand.Run(args),
    _ when args[0] == BuildServerCommand.Name => BuildServerCommand.Run(args),
    3 when args[0] == "serve-content" && int.TryParse(args[2], out var port) => await DevContentServer.RunAsync(args[1], port),
    _ when args[0] == DevServersCommand.Name => await DevServersCommand.RunAsync(args[1..]),
    2 when args[0] == BuildWorldCommand.Name => BuildWorldCommand.Run(args[1]),
    2 or 3 when args[0] == ProtoToLuaCommand.Name => ProtoToLuaCommand.Run(args[1], args.Length == 3 ? args[2] : ""),
    _ => CommandUsage(commandUsage),
};

int Usage(TextWriter writer, int exitCode)
{
    writer.WriteLine("usage: Tools <command> ...   (Tools <command> --help for one command)");
    foreach (var usage in usages.Values)
        writer.WriteLine($"  {usage}");
    return exitCode;
}

static int CommandUsage(string usage)
{
    Console.Error.WriteLine("usage: Tools " + usage);
    return 2;
}
