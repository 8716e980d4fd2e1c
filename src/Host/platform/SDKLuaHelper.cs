namespace SDK.BaseCore;

/// <summary>The scripts' and the host's short way to the native SDK layer, through <see cref="SDKManager"/>.</summary>
// Stand-in until the SDK script interface: only the native data exchange, analytics events and quitting.
public static class SDKLuaHelper
{
    /// <summary>The native layer's answer to the query <paramref name="funcName"/>; "" while no SDK runs.</summary>
    public static string GetDataFromNative(string funcName, string data) => SDKManager.Instance.GetDataFromNative(funcName, data);

    public static void SendDataToNative(string funcName, string data) => SDKManager.Instance.SendDataToNative(funcName, data);

    public static void LogEvent(string eventName, int channel) => SDKManager.Instance.LogEvent(eventName, channel);

    /// <summary>Asks the native layer to end the app, after half a second of game time.</summary>
    public static void QuitGame() => SDKManager.Instance.QuitGame();
}
