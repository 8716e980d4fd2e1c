namespace MavScript;

/// <summary>Framework module of the asset system: bundles, handles and scene-object pools.</summary>
// Stand-in until the asset system: no bundles, handles or scene-object pools yet, only the raw-file table.
public class AssetManager : GameBaseModule
{
    public override bool Updatable => true;

    /// <summary>The loaded bundle manifest's raw-file table: path hash to stored file name; absent until a manifest is loaded.</summary>
    internal IReadOnlyDictionary<uint, string>? RawFiles { get; set; }

    /// <summary>Whether the asset system has been switched to bundles.</summary>
    public bool usesBundles { get; private set; }

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }

    /// <summary>Switches the asset system to asset bundles.</summary>
    // Stand-in until the asset system: no loader, manifest or pools are created.
    public void InitAsset() => usesBundles = true;

    /// <summary>Loads the asset at <paramref name="path"/> and calls <paramref name="callback"/> before returning; an empty asset when loading failed.</summary>
    // Stand-in until the asset system: nothing loads, so the callback always gets an empty asset and the handle is -1.
    public int LoadSync<T>(string path, LoadResourceCallback? callback) where T : Engine.EngineObject
    {
        callback?.Invoke(null, -1);
        return -1;
    }

    /// <summary>
    /// The name under which the resource update stored the raw file of <paramref name="filePath"/>, or null when the
    /// manifest does not list it. Before any manifest is loaded nothing is listed and nothing is logged.
    /// </summary>
    public string? GetRawFileName(string filePath)
    {
        if (RawFiles is null)
            return null;
        var hash = RuntimeUtility.ConvertToHash(filePath, true);
        if (RawFiles.TryGetValue(hash, out var name))
            return name;
        Log.Error(string.Format("找不到raw文件 hash={0}, path={1}", hash, filePath));
        return null;
    }
}
