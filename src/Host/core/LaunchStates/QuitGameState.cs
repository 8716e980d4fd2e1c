/// <summary>The end of the launch: nothing happens beyond the entry and exit records.</summary>
public class QuitGameState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.QuitGame;
}
