namespace Engine.Native;

/// <summary>
/// The native SDK layer's listener interface "com.sdkmanager.SdkListener". The activity calls it on threads of its
/// own: <see cref="SendDataToGame"/> hands the game a named callback with a text payload, <see cref="GetDataFromGame"/>
/// asks the game for a value.
/// </summary>
public interface ISdkListener
{
    const string InterfaceName = "com.sdkmanager.SdkListener";

    void SendDataToGame(string funcName, string data);

    string? GetDataFromGame(string funcName, string data);
}
