namespace MavScript;

/// <summary>The packing rule of one asset folder, as the build's packing step reads it.</summary>
[Serializable]
public class ABPackInfo
{
    public AssetPackEnum aBPackEnum = AssetPackEnum.NumPack;
    public int packCount = 1;
    public bool mergeIfOneRef;
    public bool noPackIfNoRef;
    public bool isOutAB;
    public string? searchPattern;
}
