namespace MavScript;

/// <summary>The configuration of one template's pool; also the value type of the pool configuration asset.</summary>
public class PoolConfigInfo : AssetPoolDataBase
{
    public int _initCount;
    public float _dampingTime;
    public AssetGoPoolInitType _initType;

    public void Init(int initCount, float dampingTime, AssetGoPoolInitType initType)
    {
        _initCount = initCount;
        _dampingTime = dampingTime;
        _initType = initType;
    }

    public override void Release() => Init(0, 0, AssetGoPoolInitType.None);
}
