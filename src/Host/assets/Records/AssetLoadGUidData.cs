namespace MavScript;

/// <summary>One waiter of a load: the handle it asked under and the callback that reports to it.</summary>
public class AssetLoadGUidData : AssetPoolDataBase
{
    public uint assetHash;
    public LoadResourceCallback? callback;
    public int gUid;

    public void Init(uint hash, LoadResourceCallback? callback, int gUid)
    {
        assetHash = hash;
        this.callback = callback;
        this.gUid = gUid;
    }

    public override void Release()
    {
        assetHash = 0;
        callback = null;
        gUid = 0;
    }
}
