namespace MavScript;

/// <summary>An asynchronous load waiting in the loader's queue: which asset, as which engine type.</summary>
public class AssetLoadTypeData : AssetPoolDataBase
{
    public uint assetHash;
    public Type? type;

    public void Init(uint hash, Type? type)
    {
        assetHash = hash;
        this.type = type;
    }

    public override void Release()
    {
        type = null;
        assetHash = 0;
    }
}
