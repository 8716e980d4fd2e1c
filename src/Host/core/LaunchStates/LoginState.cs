/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class LoginState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.Login;

    public override bool IsLuaState => true;
}
