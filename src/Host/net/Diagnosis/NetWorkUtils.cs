using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Dns = System.Net.Dns;
using System.Net.Sockets;
using Engine;
using Engine.Networking;
using SDK.BaseCore;
using Vey;

/// <summary>
/// The scripts' network diagnosis: whether the device is online, whether a public site, the game endpoint or the chat
/// service answers a HEAD request, whether a host name resolves, what the native layer says about China, VPN and
/// proxy, and which server answers a ping fastest. Every blocking check is bounded by <see cref="ProbeTimeoutSeconds"/>.
/// </summary>
public static class NetWorkUtils
{
    public const int ProbeTimeoutSeconds = 3;

    private const string ChatLinksPath = "/server/links";
    private static readonly TimeSpan probeTimeout = TimeSpan.FromSeconds(ProbeTimeoutSeconds);
    private static string? chat;

    public static string gameCurrentConnetUrl { get; set; } = "";

    /// <summary>The chat service's link list, from the platform settings' chat server unless set (null: from the settings again).</summary>
    [AllowNull]
    public static string chatUrl
    {
        get => chat ??= ChatLinksUrl(PlatformSettings.Current.ChatServer);
        set => chat = value;
    }

    public static bool CheckNetworkIsConnected() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Sends a HEAD request to <paramref name="url"/> and polls it once per frame; completes true exactly when it
    /// succeeded, and then calls <paramref name="OnConnectedSuccess"/> once, on the main thread, with that result.
    /// </summary>
    public static Task<bool> PingWebsite(string url, Action<bool>? OnConnectedSuccess)
    {
        var result = new TaskCompletionSource<bool>();
        var request = HeadRequest(url);
        request.SendWebRequest();
        YieldUtils.StartRoutine(AwaitProbe(request, result, OnConnectedSuccess));
        return result.Task;
    }

    public static Task<bool> GetNetworkConnected(bool china, Action<bool>? pingWebsiteCallback) =>
        GetGameNetworkConnected(ProbeSite(china), pingWebsiteCallback);

    public static Task<bool> GetGameNetworkConnected(string url, Action<bool>? pingWebsiteCallback)
    {
        try
        {
            return PingWebsite(url, pingWebsiteCallback);
        }
        catch (Exception e)
        {
            Log.Error("检查网络状态出错:" + e.Message);
            pingWebsiteCallback?.Invoke(false);
            return Task.FromResult(false);
        }
    }

    public static bool CheckDeviceNetworkState(bool isInChina) => Probe(ProbeSite(isInChina));

    public static bool CheckGameNetworkState() => !string.IsNullOrEmpty(gameCurrentConnetUrl) && Probe(gameCurrentConnetUrl);

    public static bool CheckChatNetworkState() => Probe(chatUrl);

    public static void SetCurrentGameNetworkUrl(string url) => gameCurrentConnetUrl = url;

    /// <summary>Whether the url's host name resolves within the probe time-out; false for anything that is not a url.</summary>
    public static bool GetDnsState(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.DnsSafeHost))
            return false;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(uri.DnsSafeHost);
            return lookup.Wait(probeTimeout) && lookup.Result.Length > 0;
        }
        catch (AggregateException e) when (e.InnerException is SocketException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>An empty answer counts as in China; otherwise exactly "true" does.</summary>
    public static bool GetIsInChina()
    {
        var answer = SDKLuaHelper.GetDataFromNative("PM_getIsInChina", "");
        return string.IsNullOrEmpty(answer) || answer == "true";
    }

    public static void GetVpnState() => SDKLuaHelper.GetDataFromNative("PM_getVPN", "");

    public static void GetClientProxyState() => SDKLuaHelper.GetDataFromNative("PM_getProxy", "");

    /// <summary>Pings the servers one after another and calls back with those that answered, fastest first.</summary>
    public static void StartPing(List<string> urls, Action<List<ServerPingResult>>? onComplete) =>
        YieldUtils.StartRoutine(PingServers(urls, onComplete));

    public static IEnumerator PingServers(List<string> serverList, Action<List<ServerPingResult>>? onComplete)
    {
        var results = new List<ServerPingResult>();
        foreach (var address in serverList)
        {
            var ping = new Ping(address);
            while (!ping.isDone)
                yield return null;
            if (ping.time < 0)
                Log.Warning(string.Format("Failed to ping server {0}", address));
            else
                results.Add(new ServerPingResult(address, ping.time));
        }

        results.Sort(static (a, b) => a.Ping.CompareTo(b.Ping));
        onComplete?.Invoke(results);
    }

    private static string ProbeSite(bool china) => china ? PlatformSettings.Current.ChinaProbeSite : PlatformSettings.Current.ProbeSite;

    private static string ChatLinksUrl(string server) => string.IsNullOrEmpty(server) ? "" : server.TrimEnd('/') + ChatLinksPath;

    private static WebRequest HeadRequest(string url) => new(url, WebRequest.kHttpVerbHEAD) { timeout = ProbeTimeoutSeconds };

    /// <summary>A HEAD request on a pool thread, waited for at most the probe time-out whatever the frame loop does.</summary>
    private static bool Probe(string url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        using var request = HeadRequest(url);
        return request.SendWebRequest().Wait(probeTimeout) && request.result == WebRequestResult.Success;
    }

    private static IEnumerator AwaitProbe(WebRequest request, TaskCompletionSource<bool> result, Action<bool>? callback)
    {
        while (!request.isDone)
            yield return null;
        var success = request.result == WebRequestResult.Success;
        request.Dispose();
        result.SetResult(success);
        callback?.Invoke(success);
    }

    /// <summary>One server that answered a ping, with its round trip in milliseconds.</summary>
    public sealed class ServerPingResult(string address, long ping)
    {
        public string Address { get; } = address;

        public long Ping { get; } = ping;
    }
}
