/// <summary>Desktop stand-in for the device's native SDK layer: it answers every query with "" and ignores commands.</summary>
// Completed with the platform services.
public class DesktopNativeSdk : INativeSdk
{
    public string GetDataFromNative(string funcName, string data) => "";

    public void SendDataToNative(string funcName, string data)
    {
    }
}
