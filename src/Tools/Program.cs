using Tools;

return args.Length switch
{
    3 when args[0] == PackScriptsCommand.Name => PackScriptsCommand.Run(args[1], args[2]),
    4 when args[0] == BuildBundlesCommand.Name => BuildBundlesCommand.Run(args[1], args[2], args[3]),
    _ when args.Length > 0 && args[0] == BuildPackageCommand.Name => BuildPackageCommand.Run(args),
    _ when args.Length > 0 && args[0] == BuildServerCommand.Name => BuildServerCommand.Run(args),
    3 when args[0] == "serve-content" && int.TryParse(args[2], out var port) => await DevContentServer.RunAsync(args[1], port),
    >= 1 when args[0] == DevServersCommand.Name => await DevServersCommand.RunAsync(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tools <command> ...");
    Console.Error.WriteLine($"  {PackScriptsCommand.Usage}");
    Console.Error.WriteLine($"  {BuildBundlesCommand.Usage}");
    Console.Error.WriteLine($"  {BuildPackageCommand.Usage}");
    Console.Error.WriteLine($"  {BuildServerCommand.Usage}");
    Console.Error.WriteLine("  serve-content <server tree folder> <port, 0 for any>");
    Console.Error.WriteLine($"  {DevServersCommand.Usage}");
    return 2;
}
