/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class FetchServerListState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.FetchServer;

    public override bool IsLuaState => true;
}
