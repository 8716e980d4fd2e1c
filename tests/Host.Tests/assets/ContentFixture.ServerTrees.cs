using System.Text.Json.Nodes;
using MavScript;
using Tools;

namespace Host.Tests.assets;

/// <summary>Server trees for the start-up update: a resource version's folder on the content server and the client parameters naming it.</summary>
partial class ContentFixture
{
    /// <summary>One file of a version: a bundle, or a raw file with the hash of its local path.</summary>
    public sealed record ServerFile(uint Hash, byte[] Bytes, uint? RawLocalPathHash = null)
    {
        public string FileName => ContentFixture.FileName(Hash);

        public HotFileInfo Info(bool withMd5 = true)
        {
            var md5 = withMd5 ? Md5(Bytes) : null;
            return RawLocalPathHash is { } local
                ? new RawFileInfo(local, Bytes.Length, md5, Hash)
                : new BundleFileInfo(Hash, Bytes.Length, md5);
        }
    }

    /// <summary>Files numbered from <paramref name="first"/>, each a little different in size and content.</summary>
    public static List<ServerFile> NumberedFiles(uint first, int count, int size = 64) =>
        Enumerable.Range(0, count)
            .Select(i => new ServerFile(first + (uint)i, Enumerable.Range(0, size + i).Select(b => (byte)(b * 7 + i)).ToArray()))
            .ToList();

    /// <summary>"vey/hotresource/android/{app version}/Res" beneath the tree.</summary>
    public static string ServerResFolder(string tree, string appVersion = "1.0.0") =>
        Path.Combine(tree, "vey", "hotresource", "android", appVersion, "Res");

    /// <summary>
    /// Writes version <paramref name="resVersion"/> into the tree: its manifest with MD5 values, its files, its
    /// dependency file (<paramref name="dependencies"/>, else one naming each bundle); and "client_param.json" opening the
    /// update and naming that version for app version 1.0.0, build 1.
    /// </summary>
    public static HotManifest WriteServerTree(string tree, string resVersion, IEnumerable<ServerFile> files, string appVersion = "1.0.0",
        DependencieListBean? dependencies = null)
    {
        var folder = ServerResFolder(tree, appVersion);
        Directory.CreateDirectory(folder);
        foreach (var file in files)
            File.WriteAllBytes(Path.Combine(folder, file.FileName), file.Bytes);
        var deps = dependencies?.Serialize() ?? DependencyFile(files);
        var manifest = ContentBuilder.WriteTables(folder, resVersion, files.Select(file => file.Info()), [], deps);
        var parameters = ContentBuilder.ClientParam(appVersion + ".1", resVersion);
        parameters["isOpenFirstPass"] = "1";
        WriteClientParam(tree, parameters);
        return manifest;
    }

    public static void WriteClientParam(string tree, JsonObject parameters) => ContentBuilder.WriteClientParam(tree, parameters);

    public static HotManifest Manifest(string resVersion, IEnumerable<ServerFile> files, bool withMd5) =>
        ContentBuilder.Manifest(resVersion, files.Select(file => file.Info(withMd5)), [], null);

    /// <summary>Each bundle depends on nothing; the file only has to be the version's own.</summary>
    private static byte[] DependencyFile(IEnumerable<ServerFile> files)
    {
        var list = new DependencieListBean();
        foreach (var file in files.Where(f => f.RawLocalPathHash is null))
            list.deps.Add(new DependencieBean { bundleName = file.Hash });
        return list.Serialize();
    }
}
