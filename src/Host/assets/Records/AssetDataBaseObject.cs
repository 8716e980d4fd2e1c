using Engine;

namespace MavScript;

/// <summary>One asset loaded on its own (not from a counted bundle), with its reference count.</summary>
public class AssetDataBaseObject : AssetPoolDataBase
{
    public int refCount;
    public AssetState AssetState = AssetState.Invalid;
    public EngineObject? Asset;

    public int ReferenceCount
    {
        get => refCount;
        set => refCount = value;
    }

    public void SetAsset(EngineObject? asset) => Asset = asset;

    public void UnLoad() => refCount--;

    /// <summary>Lets go of the asset once nobody holds it.</summary>
    public void CheckUnload(string assetPath)
    {
        if (refCount > 0)
            return;
        if (Asset is null)
        {
            Log.Error(string.Format("没有asset资源 ！！！:{0}", assetPath));
            return;
        }

        UnloadAsset(assetPath);
        Asset = null;
    }

    /// <summary>Only reports: the engine frees the object once nothing refers to it.</summary>
    public void UnloadAsset(string assetPath)
    {
        if (GameLauncher.isLogEnable)
            Log.Info("卸载.." + assetPath);
    }

    public override void Release()
    {
        Asset = null;
        refCount = 0;
        AssetState = AssetState.Invalid;
    }
}
