// Completed with the start-up update.
public class LoadLuaConfigState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.LoadLuaConfig;
}
