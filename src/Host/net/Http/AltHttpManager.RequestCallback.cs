public partial class AltHttpManager
{
    /// <summary>The end of a request: the result (or the failure text) as <paramref name="userdata"/>, and the caller's flag.</summary>
    public delegate void RequestCallback(bool isSuccess, object? userdata, object? flag);
}
