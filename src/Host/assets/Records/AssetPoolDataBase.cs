namespace MavScript;

/// <summary>A record that an <see cref="AssetDataPool{T}"/> recycles.</summary>
public class AssetPoolDataBase
{
    /// <summary>Resets the record for reuse; called by the pool when the record goes back.</summary>
    public virtual void Release()
    {
    }
}
