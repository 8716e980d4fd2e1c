namespace Vey;

public partial class WebRequestManager
{
    /// <summary>What a request was handed over with.</summary>
    public readonly record struct WebRequestParams(OnWebRequestCallback? calback, int priority, object? userdata);
}
