public partial class HttpRequestModule
{
    /// <summary>Once a frame while a request runs: its progress (0 to 1) and the bytes moved since the previous report.</summary>
    public delegate void RequestProgress(string url, float progress, object? flag, ulong deltaBytes);
}
