namespace MavScript;

/// <summary>One pop made while a pool's template is still loading.</summary>
public class SceneObjectPoolData : AssetPoolDataBase
{
    public LoadResourceCallback? callback;
    public LoadResourceCallbackMulti? callbackMulti;
    public bool isMulti;
    public List<int> gUids = new();

    public void Init(LoadResourceCallback? callback, int gUid)
    {
        this.callback = callback;
        isMulti = false;
        gUids.Add(gUid);
    }

    public void Init(LoadResourceCallbackMulti? callbackMulti, int[]? gUids)
    {
        this.callbackMulti = callbackMulti;
        isMulti = true;
        if (gUids is not null)
            this.gUids.AddRange(gUids);
    }

    public override void Release()
    {
        isMulti = false;
        callback = null;
        callbackMulti = null;
        gUids.Clear();
    }
}
