/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class ReloadGameState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.ReloadGame;

    public override bool IsLuaState => true;
}
