/// <summary>Updates the script configuration to the server's version on the external network, then moves on to Login.</summary>
public class LoadLuaConfigState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.LoadLuaConfig;

    public override void OnEnter(object? table)
    {
        if (!DownLoadUtils.IsExternalNet())
        {
            Log.Info(" LoadLuaConfigState No Check ");
            Finish();
            return;
        }
        Log.Info(" LoadLuaConfigState Check ");
        var value = ServerConfigVersion.Read(table);
        if (value != ServerConfigVersion.None && GameLauncher.MavModule is { } versions)
        {
            Log.Info(" LoadLuaConfigState : configVersion == " + value);
            versions.SetConfigVersionByServer(ServerConfigVersion.ConfigVersion(value));
            versions.CheckConfigUpdate(Finish, NameStr);
            return;
        }
        Log.Error(table is null ? " LoadLuaConfigState : table == null !!!!" : " LoadLuaConfigState : configVersion == -1 !!!!");
        Finish();
    }

    private void Finish()
    {
        Log.Info("切换到 LaunchStateEnum.Login 0000");
        Transition(LaunchStateEnum.Login, null);
        Log.Info("切换到 LaunchStateEnum.Login 1111");
    }
}
