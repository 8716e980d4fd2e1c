/// <summary>Framework module of the one script environment; forwards the frame passes to the scripts.</summary>
// Completed with the Lua host.
public class LuaModule : GameBaseModule
{
    public override bool Updatable => true;

    public override bool PostUpdatable => true;

    public override bool StepUpdatable => true;

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }

    public override void PostUpdate()
    {
    }

    public override void StepUpdate()
    {
    }
}
