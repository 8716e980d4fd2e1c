using Engine;

/// <summary>Enforces a store update when the server demands one ("2" as the first field of "configVersion"); otherwise moves on to LoadLuaConfig.</summary>
public class AppUpdateState : BaseState
{
    private const string ForcedFlag = "2";
    private const int ContentText = 22;
    private const int OkText = 23;

    public override LaunchStateEnum Name => LaunchStateEnum.AppUpdate;

    public override void OnEnter(object? table)
    {
        if (!DownLoadUtils.IsExternalNet())
        {
            Log.Info(" AppUpdateState :No Need Check");
            Transition(LaunchStateEnum.LoadLuaConfig, table);
            return;
        }
        if (table is null)
        {
            Log.Error(" AppUpdateState : table == null !!!!");
            Transition(LaunchStateEnum.LoadLuaConfig, null);
            return;
        }
        var value = ServerConfigVersion.Read(table);
        if (value == ServerConfigVersion.None)
        {
            Log.Error("服务器下发得 configVersion == -1 ！！ " + value + " ");
        }
        else if (ServerConfigVersion.AppUpdateFlag(value) is var flag && flag.Length == 0)
        {
            Log.Error(" app更新状态为空！！ " + value + " ");
        }
        else if (flag == ForcedFlag)
        {
            Log.Info(" app 必须更新 ");
            ForceUpdate(table);
            return;
        }
        else
        {
            Log.Info(" app 不需要更新 ");
        }
        Transition(LaunchStateEnum.LoadLuaConfig, table);
    }

    private void ForceUpdate(object table)
    {
        GameLauncher.GmLogEventManager?.Record(NameStr, "应用必须更新");
        var loading = GameLauncher.LoadingViewModule;
        if (loading is null)
        {
            Log.Error(" GameLoginLoadingModule  == null !!!!");
            Transition(LaunchStateEnum.LoadLuaConfig, table);
            return;
        }
        var texts = GameLauncher.Localization;
        loading.ShowMessage(texts.GetInnerLanguage(OkText), "", texts.GetInnerLanguage(ContentText), OpenStorePage, OpenStorePage, null, "", true, false);
    }

    private static void OpenStorePage() => Application.OpenURL(MavSetting.AppUpDataUrl);
}
