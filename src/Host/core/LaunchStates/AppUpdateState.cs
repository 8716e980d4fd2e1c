// Completed with the start-up update.
public class AppUpdateState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.AppUpdate;
}
