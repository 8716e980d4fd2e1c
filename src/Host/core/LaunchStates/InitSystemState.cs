/// <summary>Creates the module manager and every framework module; the launcher moves the machine on afterwards.</summary>
public class InitSystemState : BaseState
{
    public LaunchModuleManager? launchModuleManager;

    public override LaunchStateEnum Name => LaunchStateEnum.InitSystem;

    public override void OnEnter(object? table)
    {
        launchModuleManager = new LaunchModuleManager();
        launchModuleManager.Initialize();
    }
}
