namespace Bench;

/// <summary>The .proto files the generated classes were built from, embedded so that Lua loads the very same schema.</summary>
public static class BenchProtos
{
    public static string Text(string fileName)
    {
        using Stream stream = typeof(BenchProtos).Assembly.GetManifestResourceStream("Protos." + fileName)
            ?? throw new FileNotFoundException("No embedded proto file.", fileName);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
