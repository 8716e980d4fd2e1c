using Engine.Native;

namespace SDK.BaseCore;

/// <summary>
/// The listener handed to the native layer. The native layer calls it on threads of its own; every callback is
/// re-posted to the main thread as a zero-delay timer task and handled there by <see cref="SDKListener"/>.
/// </summary>
public class AndroidSDKListener : ISdkListener
{
    private readonly SDKListener _listener = new();

    public void SendDataToGame(string funcName, string data) =>
        TimerManager.Instance.AddOneShotTask(0f, () => _listener.SendDataToGame(funcName, data));

    public string? GetDataFromGame(string funcName, string data) => null;
}
