using Engine;

/// <summary>The scripts' and the host's short way to the native SDK layer.</summary>
public static class SDKLuaHelper
{
    /// <summary>The native layer's answer to the query <paramref name="funcName"/>; "" while no SDK runs.</summary>
    public static string GetDataFromNative(string funcName, string data) =>
        SDKManager.Instance.Native?.GetDataFromNative(funcName, data) ?? "";

    public static void SendDataToNative(string funcName, string data) => SDKManager.Instance.SendDataToNative(funcName, data);

    public static void LogEvent(string eventName, int channel) => SDKManager.Instance.LogEvent(eventName, channel);

    /// <summary>Ends the app.</summary>
    // Completed with the platform services: the engine is asked to quit, not yet the native layer.
    public static void QuitGame() => Application.Quit();
}
