/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class LogoutGameState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.LogoutGame;

    public override bool IsLuaState => true;
}
