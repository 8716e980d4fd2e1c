/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class ConnectServerState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.ConnectServer;

    public override bool IsLuaState => true;
}
