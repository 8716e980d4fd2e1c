using System.Text;
using Engine;
using Lunet.Modules.Pb;
using MavScript;
using Tools;

namespace Host.Tests.Tools;

[Collection(EngineCollection.Name)]
public sealed class ContentBuilderTests : IDisposable
{
    // 2x2 RGBA PNGs: the start screen before and after its change.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");

    private const string Schema = "syntax = \"proto3\";\nmessage Login { string name = 1; }\n";

    private const string Pack = """
        {"group": "sample", "abPackAssetInfos": [
          {"path": "Assets/GameAsset/UI", "info": {"aBPackEnum": "AllInOne"}},
          {"path": "Assets/GameAsset/Ships", "info": {"aBPackEnum": "AllInOne"}},
          {"path": "Assets/GameAsset/Icons", "info": {"aBPackEnum": "Alone"}},
          {"path": "Assets/GameAsset/Fleet", "info": {"aBPackEnum": "TopSubDirectoryWhole"}},
          {"path": "Assets/GameAsset/Extra", "info": {"aBPackEnum": "AllInOne", "isOutAB": true}}]}
        """;

    private readonly string root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));

    public ContentBuilderTests()
    {
        Write("pack.json", Pack);
        Write("Assets/GameAsset/UI/start.png", Png);
        Write("Assets/GameAsset/Ships/Ship.prefab", """
            {"objects": [{"id": 1, "name": "Ship", "parent": 0, "components": [
              {"id": 2, "type": "Engine.Transform", "members": {}},
              {"id": 3, "type": "Engine.UI.Image", "members": {"sprite": {"asset": "Assets/GameAsset/UI/start.png", "type": "Engine.Sprite"}}}]}]}
            """);
        Write("Assets/GameAsset/Icons/anchor.txt", "anchor");
        Write("Assets/GameAsset/Icons/wheel.txt", "wheel");
        Write("Assets/GameAsset/Fleet/North/a.txt", "north");
        Write("Assets/GameAsset/Fleet/South/b.txt", "south");
        Write("Assets/GameAsset/Extra/far.txt", "far away");
        Write("Assets/GameAsset/Raw/Proto/game.proto", Schema);
        Write("Lua/Main.lua", "print('main')");
        Write("Lua/DataTable/Tables/Module/Ports.lua", "return { harbour = 4 }");
    }

    private string Source => Path.Combine(root, "source");

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void APackageHoldsEveryHostFileAndTheSameSourcesGiveTheSameBytes()
    {
        var first = Build("one", "1");
        var second = Build("two", "1");

        Assert.Equal(Files(first), Files(second));
        var manifest = new HotManifest(Path.Combine(first, BuildHelp.GetRelativeManifestFilePath("1")), storeMd5: true);
        Assert.Equal("1", manifest.version);
        Assert.Equal(6, manifest.inpackBundles.Count);
        var dynamic = Assert.Single(manifest.dynamicBundles);
        var raw = Assert.Single(manifest.rawFiles.Values);
        Assert.Equal(SourceConverter.HashOf("Assets/GameAsset/Raw/Proto/game.proto"), raw.LocalPathHash);
        var res = Path.Combine(first, MavSetting.resFolder);
        Assert.All(manifest.inpackBundles.Keys, number => Assert.True(File.Exists(Path.Combine(res, number + ".ab"))));
        Assert.Equal(ProtoCompiler.CompileToDescriptorSet(Schema, "game.proto"), File.ReadAllBytes(Path.Combine(res, raw.Hash + ".ab")));
        Assert.False(File.Exists(Path.Combine(res, dynamic + ".ab")));
        foreach (var name in new[] { "l.ab", "s.bytes", "config_filelist.bytes" })
            Assert.True(File.Exists(Path.Combine(res, name)), name);
        var deps = DependencieListBean.Deserialize(Path.Combine(first, BuildHelp.GetRelativeDepFilePath("1")));
        Assert.Equal(7, deps.deps.Count);
        Assert.Equal("1", File.ReadAllText(Path.Combine(first, MavSetting.versionFile)));
        Assert.Equal("app_1.0.0=0|2", File.ReadAllText(Path.Combine(first, MavSetting.ConfigVersionFileLocalPath)));
        var listed = Assert.Single(DynamicResourceLists.ParsePackageList(File.ReadAllText(Path.Combine(first, MavSetting.playLoadABlistFile))));
        Assert.Equal((dynamic + ".ab", "1", DynamicUpdateType.SPLIT), (listed.assetbundle, listed.version, listed.dynamicUpdateType));
    }

    [Fact]
    public void AChangedTextureRenumbersItsBundleAndItsDependentsOnly()
    {
        var before = Manifest(Build("one", "1"), "1");
        var png = (byte[])Png.Clone();
        png[^20] ^= 0x01;
        Write("Assets/GameAsset/UI/start.png", png);
        var after = Manifest(Build("two", "2"), "2");

        var dropped = before.inpackBundles.Keys.Except(after.inpackBundles.Keys).ToList();
        var kept = before.inpackBundles.Keys.Intersect(after.inpackBundles.Keys).ToList();
        Assert.Equal(2, dropped.Count);
        Assert.Equal(4, kept.Count);
        Assert.Equal(before.dynamicBundles, after.dynamicBundles);
        Assert.Equal(before.rawFiles.Keys, after.rawFiles.Keys);
    }

    public static TheoryData<string, string, string[]> RefusedSources => new()
    {
        { "Assets/GameAsset/Raw/a.bytes", "same", ["Assets/GameAsset/Raw/a.bytes", "Assets/GameAsset/Raw/A.bytes"] },
        { "Assets/GameAsset/Raw/Proto/game.proto", "message {", ["Assets/GameAsset/Raw/Proto/game.proto"] },
        { "pack.json", Pack.Replace("\"Alone\"", "\"NumPack\""), ["Assets/GameAsset/Icons", "NumPack"] },
    };

    [Theory]
    [MemberData(nameof(RefusedSources))]
    public void RefusedSourcesAreNamedAndNothingIsWritten(string path, string contents, string[] named)
    {
        Write("Assets/GameAsset/Raw/A.bytes", "same");
        Write(path, contents);
        var package = Path.Combine(root, "refused");

        var error = Assert.Throws<InvalidDataException>(() => ContentBuilder.BuildPackage(Source, package, "1", "2", "1.0.0"));

        Assert.All(named, name => Assert.Contains(name, error.Message));
        Assert.False(Directory.Exists(package));
        Assert.Equal(1, BuildPackageCommand.Run(["build-package", Source, package, "--res-version", "1", "--config-version", "2", "--app-version", "1.0.0"]));
    }

    private string Build(string name, string resVersion)
    {
        var package = Path.Combine(root, name);
        ContentBuilder.BuildPackage(Source, package, resVersion, "2", "1.0.0");
        return package;
    }

    private static HotManifest Manifest(string package, string resVersion) =>
        new(Path.Combine(package, BuildHelp.GetRelativeManifestFilePath(resVersion)), storeMd5: true);

    private static List<(string Path, string Bytes)> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(file => (Path.GetRelativePath(folder, file), Convert.ToHexString(File.ReadAllBytes(file))))
            .OrderBy(file => file.Item1, StringComparer.Ordinal)
            .ToList();

    private void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
