/// <summary>A bundle of a resource manifest, named by its number.</summary>
public class BundleFileInfo : HotFileInfo
{
    public BundleFileInfo(uint bundleName, long length, string? md5)
        : base(length, md5, bundleName)
    {
    }

    public BundleFileInfo(BinaryReader reader, bool storeMd5)
        : base(reader, storeMd5)
    {
    }
}
