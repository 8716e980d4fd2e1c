namespace Tools;

/// <summary>Packs a source tree into asset bundles by folder rules, with the bundle list for the resource update.</summary>
public static class BuildBundlesCommand
{
    public const string Name = "build-bundles";
    public const string Usage = "build-bundles <srcRoot> <rules.json> <outDir>   pack the files below srcRoot into <n>.ab bundles and outDir/bundles.json";

    public static int Run(string sourceRoot, string rulesFile, string outputFolder)
    {
        if (!Directory.Exists(sourceRoot))
        {
            Console.Error.WriteLine($"no such folder: {sourceRoot}");
            return 1;
        }

        try
        {
            var bundles = BundleBuilder.Build(sourceRoot, BundleRules.Read(rulesFile), outputFolder);
            Console.WriteLine($"built {bundles.Count} bundles of {bundles.Sum(bundle => bundle.assets.Count)} assets into {outputFolder}");
            return 0;
        }
        catch (Exception e) when (ToolArguments.IsRefusal(e))
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
