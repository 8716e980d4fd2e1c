/// <summary>One line of the package list or of the cache list of on-demand bundles.</summary>
public class DynamicResourceInfo
{
    public string assetbundle = "";
    public string md5 = "";
    public string version = "";
    public DynamicUpdateType dynamicUpdateType;
    public bool isDownSuccess;

    public bool IsEqualsMd5(string? md5) => string.Equals(this.md5, md5, StringComparison.Ordinal);

    public void UpdateInfo(string abBundle, string md5, string ver, DynamicUpdateType updateType, bool success)
    {
        assetbundle = abBundle;
        this.md5 = md5;
        version = ver;
        dynamicUpdateType = updateType;
        isDownSuccess = success;
    }
}
