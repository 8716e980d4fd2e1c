using Engine;
using SDK.BaseCore;

/// <summary>Creates the module manager and every framework module; the launcher moves the machine on afterwards.</summary>
public class InitSystemState : BaseState
{
    private const string TrackingAuthorizationCommand = "PM_requestATTrackingAuthorization";

    public LaunchModuleManager? launchModuleManager;

    public override LaunchStateEnum Name => LaunchStateEnum.InitSystem;

    public override void OnEnter(object? table)
    {
        launchModuleManager = new LaunchModuleManager();
        launchModuleManager.Initialize();
        if (Application.platform != RuntimePlatform.IPhonePlayer || Application.isEditor)
            return;
        Log.Error(TrackingAuthorizationCommand);
        SDKManager.Instance.SendDataToNative(TrackingAuthorizationCommand, "");
    }
}
