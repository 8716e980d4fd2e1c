/// <summary>Script-driven: its entry and exit go to the scripts, which move the machine on.</summary>
public class PrivacyState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.Privacy;

    public override bool IsLuaState => true;
}
