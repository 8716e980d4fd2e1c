using Tools;

return args.Length switch
{
    3 when args[0] == PackScriptsCommand.Name => PackScriptsCommand.Run(args[1], args[2]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Tools <command> ...");
    Console.Error.WriteLine($"  {PackScriptsCommand.Usage}");
    return 2;
}
