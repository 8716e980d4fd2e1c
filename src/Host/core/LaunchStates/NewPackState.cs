/// <summary>Copies the script archive, its index and the configuration file list out of a new app package.</summary>
// Completed with the start-up update.
public class NewPackState : BaseState
{
    public override LaunchStateEnum Name => LaunchStateEnum.NewPack;

    public override bool Updatable => true;
}
