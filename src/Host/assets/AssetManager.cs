namespace MavScript;

/// <summary>Framework module of the asset system: bundles, handles and scene-object pools.</summary>
// Stand-in until the asset system: no bundles, handles or scene-object pools yet, only the raw-file table.
public class AssetManager : GameBaseModule
{
    public override bool Updatable => true;

    /// <summary>The loaded bundle manifest's raw-file table: path hash to stored file name; absent until a manifest is loaded.</summary>
    internal IReadOnlyDictionary<uint, string>? RawFiles { get; set; }

    public override void Update(float elapsedTime, float realElapsedTime)
    {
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
