using Tools;

return args.Length switch
{
    3 when args[0] == PackScriptsCommand.Name => PackScriptsCommand.Run(args[1], args[2]),
    4 when args[0] == BuildBundlesCommand.Name => BuildBundlesCommand.Run(args[1], args[2], args[3]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tools <command> ...");
    Console.Error.WriteLine($"  {PackScriptsCommand.Usage}");
    Console.Error.WriteLine($"  {BuildBundlesCommand.Usage}");
    return 2;
}
