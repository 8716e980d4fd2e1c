/// <summary>The native SDK layer as the host talks to it: named queries with a text answer and named commands.</summary>
public interface INativeSdk
{
    string GetDataFromNative(string funcName, string data);

    void SendDataToNative(string funcName, string data);
}
