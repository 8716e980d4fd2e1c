public partial class HttpRequestModule
{
    /// <summary>
    /// The end of a request: <paramref name="data"/> holds the bytes, texture or sprite, <paramref name="content"/> the
    /// text (or the error text of a failure), and <paramref name="flag"/> the caller's own object, unchanged.
    /// </summary>
    public delegate void RequestComplete(bool isSuccess, object? args, object? data, string content, object? flag);
}
