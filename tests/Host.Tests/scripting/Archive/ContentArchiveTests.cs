using MavScript;
using Tools;

namespace Host.Tests.scripting.Archive;

/// <summary>
/// The sample content ships release 1 of its sources built by the content builder (bundles, raw files, script archive,
/// manifest, versions, on-demand list); it must be exactly what the builder makes of them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ContentArchiveTests : IDisposable
{
    private const string Rebuild = "rebuild it: rm -rf content/StreamingAssets && dotnet run --project src/Tools -- build-package content content/StreamingAssets --res-version 1 --config-version 1 --app-version 1.0.0";

    private static readonly string Root = TestSupport.RepositoryFolder.Root;

    private readonly string built = Path.Combine(Path.GetTempPath(), "sample-package-" + Guid.NewGuid().ToString("N"));

    internal static string Package => Path.Combine(Root, "content", "StreamingAssets");

    private static string Packed => Path.Combine(Package, "first_resouce", "Res");

    public void Dispose()
    {
        if (Directory.Exists(built))
            Directory.Delete(built, recursive: true);
    }

    [Fact]
    public void The_shipped_package_is_what_the_builder_makes_of_release_1_of_the_content_sources()
    {
        ContentBuilder.BuildPackage(Path.Combine(Root, "content"), built, "1", "1", "1.0.0");

        var expected = Files(built);
        var shipped = Files(Package);
        Assert.True(expected.Keys.SequenceEqual(shipped.Keys), $"the package's files differ ({string.Join(", ", shipped.Keys)} shipped); {Rebuild}");
        foreach (var (name, bytes) in expected)
            Assert.True(bytes.AsSpan().SequenceEqual(shipped[name]), $"{name} is out of date; {Rebuild}");
    }

    [Fact]
    public void The_shipped_package_is_release_1_with_Main_in_its_scripts_and_the_sample_assets_in_its_manifest()
    {
        var index = ScriptIndexFile.Read(Path.Combine(Packed, ScriptArchive.IndexFileName));
        var manifest = new HotManifest(Path.Combine(Package, BuildHelp.GetRelativeManifestFilePath("1")), storeMd5: true);

        Assert.True(index.ContainsKey(333800964));
        Assert.Equal("1", File.ReadAllText(Path.Combine(Package, MavSetting.versionFile)));
        Assert.Equal("app_1.0.0=0|1", File.ReadAllText(Path.Combine(Package, MavSetting.ConfigVersionFileLocalPath)));
        Assert.Equal(6, manifest.inpackBundles.Count);
        Assert.Single(manifest.dynamicBundles);
        Assert.Equal(new[] { "Assets/GameAsset/Raw/Proto/game.proto", SampleWorld.ObjectFile }.Select(SourceConverter.HashOf).Order(),
            manifest.rawFiles.Values.Select(raw => raw.LocalPathHash).Order());
    }

    private static SortedDictionary<string, byte[]> Files(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(file => Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);
}
