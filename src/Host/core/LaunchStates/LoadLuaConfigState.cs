// Stand-in until the start-up update: loads no script configuration yet.
public class LoadLuaConfigState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.LoadLuaConfig;
}
