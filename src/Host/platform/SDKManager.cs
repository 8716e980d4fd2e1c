using Engine;

/// <summary>Facade of the native SDK layer: start-up of the SDKs, analytics and the native data exchange.</summary>
// Completed with the platform services: analytics events are kept in memory here and not yet sent.
public class SDKManager
{
    public const int FacebookChannel = 1;
    public const int FirebaseChannel = 2;
    public const int AppsFlyerChannel = 4;
    public const int AllChannels = FacebookChannel | FirebaseChannel | AppsFlyerChannel;

    private const string IsFirstOpenQuery = "PM_getIsFirstOpen";
    private const string IsOpenFromNoticeQuery = "PM_IsOpenFromNotice";

    private readonly List<(string EventName, int Channel)> loggedEvents = new();

    public static SDKManager Instance { get; } = new();

    /// <summary>True on the app's first run.</summary>
    public bool _isFirstOpen;

    /// <summary>The native layer; absent until <see cref="InitSDKInstance"/>.</summary>
    public INativeSdk? Native { get; set; }

    /// <summary>Analytics events sent so far, oldest first.</summary>
    public IReadOnlyList<(string EventName, int Channel)> LoggedEvents => loggedEvents;

    public void InitSDKInstance()
    {
        try
        {
            // A stand-in installed beforehand (tests, tools) is kept.
            Native ??= new DesktopNativeSdk();
            _isFirstOpen = Native.GetDataFromNative(IsFirstOpenQuery, "") == "true";
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void InitFirebaseDirectly()
    {
    }

    public void InitAppsFlyer(object? component)
    {
    }

    public void InitFaceBook()
    {
    }

    public void InitEnd()
    {
    }

    /// <summary>Whether the app was opened from a notification.</summary>
    public bool IsNotifyLaunch() => Native?.GetDataFromNative(IsOpenFromNoticeQuery, "") == "true";

    /// <summary>Sends an analytics event without parameters to the channels whose bits are set; not from the editor or test builds.</summary>
    public void LogEvent(string eventName, int channel)
    {
        if (Application.isEditor || GameLauncher.isNetPrivate || GameLauncher.isDebug)
            return;
        loggedEvents.Add((eventName, channel));
    }

    public void SendDataToNative(string funcName, string data) => Native?.SendDataToNative(funcName, data);
}
