/// <summary>Fetches the client parameters, then moves on to NewPack on a new install, else to AssetsUpdate.</summary>
// Stand-in until the start-up update: the loading view's progress.
public class FetchVersionState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.FetchVersion;

    public override void OnEnter(object? table)
    {
        Log.Info(" 请求 gm 客户端参数 ");
        var versions = GameLauncher.MavModule;
        if (versions is null)
        {
            Finish();
            return;
        }
        versions.CheckVersion(Finish, NameStr);
    }

    /// <summary>A request that ends after the machine has already left this state moves nothing.</summary>
    private void Finish()
    {
        if (!ReferenceEquals(Parent?.CurrentState, this))
            return;
        Transition(GameLauncher.Instance?.IsNewPack == true ? LaunchStateEnum.NewPack : LaunchStateEnum.AssetsUpdate, null);
    }
}
