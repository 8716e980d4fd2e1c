using com.framework.core;

namespace MavScript;

/// <summary>
/// Builds the script archive from module chunks: each chunk is scrambled and laid after the previous one in the
/// body, in module-name order so the same sources always give the same bytes, and indexed by its module key.
/// </summary>
public sealed class ScriptArchiveWriter
{
    private static readonly string[] SourceExtensions = [".lua.txt", ".lua"];

    private readonly SortedDictionary<string, byte[]> modules = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, string> namesByKey = new();

    public int Count => modules.Count;

    /// <summary>Adds a module's plain chunk; a second module with the same key (the same name up to case) is refused.</summary>
    public void Add(string moduleName, byte[] chunk)
    {
        ArgumentException.ThrowIfNullOrEmpty(moduleName);
        ArgumentNullException.ThrowIfNull(chunk);
        var key = ScriptArchive.ModuleKey(moduleName);
        if (namesByKey.TryGetValue(key, out var existing))
            throw new ArgumentException($"modules \"{existing}\" and \"{moduleName}\" share the archive key {key}", nameof(moduleName));
        namesByKey.Add(key, moduleName);
        modules.Add(moduleName, chunk);
    }

    /// <summary>Adds every "*.lua" and "*.lua.txt" below <paramref name="sourceFolder"/>, named by its relative path with "." between folders.</summary>
    public void AddFolder(string sourceFolder)
    {
        var root = Path.GetFullPath(sourceFolder);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = ModuleName(Path.GetRelativePath(root, file));
            if (name is not null)
                Add(name, File.ReadAllBytes(file));
        }
    }

    /// <summary>The module name of a source file's relative path, or null when it is not a script source.</summary>
    public static string? ModuleName(string relativePath)
    {
        var extension = SourceExtensions.FirstOrDefault(e => relativePath.EndsWith(e, StringComparison.OrdinalIgnoreCase));
        if (extension is null)
            return null;
        var stem = relativePath[..^extension.Length];
        return stem.Replace(Path.DirectorySeparatorChar, '.').Replace(Path.AltDirectorySeparatorChar, '.');
    }

    /// <summary>The archive's body and index bytes.</summary>
    public (byte[] Body, byte[] Index) Build()
    {
        using var body = new MemoryStream();
        var entries = new List<KeyValuePair<uint, ScriptFileInfo>>(modules.Count);
        foreach (var (name, chunk) in modules)
        {
            var scrambled = Scrambled(chunk);
            entries.Add(new(ScriptArchive.ModuleKey(name), new ScriptFileInfo(checked((int)body.Position), scrambled.Length)));
            body.Write(scrambled);
        }
        return (body.ToArray(), ScriptIndexFile.Serialize(entries));
    }

    /// <summary>
    /// The config file list of the packed config scripts (names holding a config tag), by module name. Config files are
    /// installed and served scrambled, and the update checks the file it fetched, so each digest is of the scrambled bytes.
    /// </summary>
    public byte[] BuildConfigFileList()
    {
        var configs = modules
            .Where(module => MavSetting.IsConfigModule(module.Key))
            .Select(module => (module.Key, Bytes: Scrambled(module.Value)))
            .Select(module => new ConfigFileInfo(NativeBridge.BufferToMd5(module.Bytes, 0, module.Bytes.Length), module.Bytes.Length)
            {
                fileHash = ScriptArchive.ModuleKey(module.Key),
            })
            .ToList();
        return ConfigFileListFile.Serialize(configs);
    }

    private static byte[] Scrambled(byte[] chunk)
    {
        var scrambled = (byte[])chunk.Clone();
        CommonHelper.E2(scrambled);
        return scrambled;
    }

    /// <summary>Writes "l.ab", "s.bytes" and the config file list into <paramref name="folder"/>, creating it when missing.</summary>
    public void WriteTo(string folder)
    {
        var (body, index) = Build();
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ScriptArchive.BodyFileName), body);
        File.WriteAllBytes(Path.Combine(folder, ScriptArchive.IndexFileName), index);
        File.WriteAllBytes(Path.Combine(folder, ConfigFileListFile.FileName), BuildConfigFileList());
    }
}
