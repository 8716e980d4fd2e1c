namespace Host.Tests.assets;

/// <summary>A fresh folder of one test, deleted with everything in it at the end.</summary>
internal sealed class TemporaryFolder : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("hot-update-");

    public string Path => root.FullName;

    public string File(string relative) => System.IO.Path.Combine(root.FullName, relative);

    public void Dispose() => root.Delete(true);
}
