/// <summary>Brings the resources up to date when a patch check is due, then starts the scripts and hands over to FetchServer.</summary>
// Stand-in until the start-up update: the dynamic-resource list, the switch to bundles, the effect list and the shaders.
public class AssetsUpdate : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.AssetsUpdate;

    public override void OnEnter(object? table)
    {
        var versions = GameLauncher.MavModule;
        if (versions is null || GameLauncher.GMClientParam?.IsNeedCheckPatch() != true)
        {
            Finish();
            return;
        }
        versions.CheckLuaLogicUpdate(Finish, NameStr);
    }

    private void Finish()
    {
        Log.Info("start load lua");
        GameLauncher.Lua?.startLua();
        Log.Info("end load lua");
        Transition(LaunchStateEnum.FetchServer, null);
    }
}
