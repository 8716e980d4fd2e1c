using Engine;

/// <summary>Framework module of the one script environment; forwards the frame passes to the scripts.</summary>
public partial class LuaModule : GameBaseModule
{
    public override bool Updatable => true;

    public override bool StepUpdatable => true;

    public override bool PostUpdatable => true;

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }

    public override void StepUpdate()
    {
    }

    public override void PostUpdate() => CloseIdleCodeStream();

    public override void Initialize() => InitScriptsInfo();

    public override void OnAppFocus(bool focus) =>
        _disposeCodeStreamTime = Time.realtimeSinceStartup + __DISPOSE_CODE_STREAMING_TIME__;
}
