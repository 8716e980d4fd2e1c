// Stand-in until the start-up update: checks for no new app package yet.
public class AppUpdateState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.AppUpdate;
}
