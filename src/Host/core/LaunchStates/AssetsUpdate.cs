// Completed with the start-up update.
public class AssetsUpdate : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.AssetsUpdate;
}
