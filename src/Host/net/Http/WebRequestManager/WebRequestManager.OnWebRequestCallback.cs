using Engine.Networking;

namespace Vey;

public partial class WebRequestManager
{
    /// <summary>Every frame while the request runs and once when it is done; <paramref name="hasErr"/> while it reports an HTTP or network error.</summary>
    public delegate void OnWebRequestCallback(WebRequest request, bool hasErr, object? userdata);
}
