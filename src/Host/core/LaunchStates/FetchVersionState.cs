// Completed with the start-up update.
public class FetchVersionState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.FetchVersion;
}
