/// <summary>Framework module of the asset system: bundles, handles and scene-object pools.</summary>
// Completed with the asset system.
public class AssetManager : GameBaseModule
{
    public override bool Updatable => true;

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }
}
