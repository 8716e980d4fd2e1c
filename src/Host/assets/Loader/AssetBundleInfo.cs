namespace MavScript;

/// <summary>The bundles behind the assets of one dependency-file entry, shared by all of them.</summary>
public class AssetBundleInfo
{
    /// <summary>The bundle that holds the assets.</summary>
    public uint inBundleName;

    /// <summary>The bundles to load for any of the assets: <see cref="inBundleName"/> first, then its dependencies in file order.</summary>
    public uint[] needLoaderBundles;

    public AssetBundleInfo(uint inBundleName, IReadOnlyList<uint> dependencies)
    {
        this.inBundleName = inBundleName;
        needLoaderBundles = new uint[dependencies.Count + 1];
        needLoaderBundles[0] = inBundleName;
        for (var i = 0; i < dependencies.Count; i++)
            needLoaderBundles[i + 1] = dependencies[i];
    }
}
