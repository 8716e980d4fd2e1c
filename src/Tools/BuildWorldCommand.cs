namespace Tools;

/// <summary>Writes the sample world's sources into a content source tree, for the content builder to pack.</summary>
public static class BuildWorldCommand
{
    public const string Name = "build-world";
    public const string Usage = "build-world <sourceRoot>   write the sample world's sources below <sourceRoot>/Assets/GameAsset (BigWorld and Raw/BigWorld)";

    public static int Run(string sourceRoot)
    {
        try
        {
            SampleWorld.Write(sourceRoot);
            Console.WriteLine($"wrote the sample world into {Path.Combine(sourceRoot, SampleWorld.Folder)} and {Path.Combine(sourceRoot, SampleWorld.RawFolder)}");
            return 0;
        }
        catch (Exception e) when (ToolArguments.IsRefusal(e))
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
