/// <summary>Fetches the client parameters, then moves on to NewPack on a new install, else to AssetsUpdate.</summary>
public class FetchVersionState : BaseState
{
    private const int CheckingText = 8;

    public override LaunchStateEnum Name => LaunchStateEnum.FetchVersion;

    public override void OnEnter(object? table)
    {
        if (GameLauncher.LoadingViewModule is { } loading)
        {
            loading.ShowLoginViewLoading();
            loading.SetLoadingProgress(0.5f, LoadingType.FetchVersion, GameLauncher.Localization.GetInnerLanguage(CheckingText));
        }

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
