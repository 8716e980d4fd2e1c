public static partial class HttpRequestUtils
{
    /// <summary>The transport of one step of the double failover; its names appear in that step's flag.</summary>
    public enum RequestType
    {
        EngineWebRequest = 0,
        AltHttpRequest = 1,
        RequestTypeEnd = 2,
    }
}
