/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class GameState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.Game;

    public override bool IsLuaState => true;
}
