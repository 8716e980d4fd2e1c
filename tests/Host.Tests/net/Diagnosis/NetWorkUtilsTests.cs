using System.Diagnostics;
using Engine;
using Engine.Networking;
using Host.Tests.platform;
using SDK.BaseCore;

namespace Host.Tests.net.Diagnosis;

[Collection(EngineCollection.Name)]
public sealed class NetWorkUtilsTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LoopbackHttpServer server = new();
    private readonly IPingSender realPings = Ping.Sender;

    public NetWorkUtilsTests()
    {
        NetWorkUtils.SetCurrentGameNetworkUrl("");
        server.MapText("/ok", "");
        server.MapText("/broken", "", 500);
        // Takes the request and never answers within the probe's bound.
        server.Map("/silent", async context =>
        {
            await Task.Delay(TimeSpan.FromSeconds(8));
            context.Response.Abort();
        });
    }

    public void Dispose()
    {
        Ping.Sender = realPings;
        NetWorkUtils.chatUrl = null;
        NetWorkUtils.SetCurrentGameNetworkUrl("");
        PlatformSettings.Current = null;
        server.Dispose();
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    public void The_device_counts_as_connected_unless_the_engine_reports_no_network(NetworkReachability reachability, bool expected)
    {
        Application.internetReachabilityOverride = reachability;

        Assert.Equal(expected, NetWorkUtils.CheckNetworkIsConnected());
    }

    [Fact]
    public void The_game_endpoint_is_not_probed_before_the_scripts_name_it()
    {
        Assert.False(NetWorkUtils.CheckGameNetworkState());
        Assert.Empty(server.Requests);
    }

    public static TheoryData<string, bool> Endpoints => new() { { "/ok", true }, { "/broken", false }, { "/silent", false } };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void The_blocking_checks_answer_whether_a_head_request_succeeds_within_three_seconds(string path, bool expected)
    {
        PlatformSettings.Current = new PlatformSettings { ProbeSite = server.Url(path), ChinaProbeSite = server.Url("/ok") };
        NetWorkUtils.SetCurrentGameNetworkUrl(server.Url(path));
        NetWorkUtils.chatUrl = server.Url(path);
        var watch = Stopwatch.StartNew();

        var answers = (NetWorkUtils.CheckGameNetworkState(), NetWorkUtils.CheckChatNetworkState(), NetWorkUtils.CheckDeviceNetworkState(false));

        Assert.Equal((expected, expected, expected), answers);
        // Three probes, each bounded by three seconds.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 3 * (NetWorkUtils.ProbeTimeoutSeconds + 1));
        Assert.True(NetWorkUtils.CheckDeviceNetworkState(true));
        Assert.All(server.Requests, request => Assert.Equal("HEAD", request.Method));
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task A_website_ping_calls_back_once_on_the_main_thread_with_the_final_result(string path, bool expected)
    {
        var calls = new List<(bool Result, int Thread)>();

        var pending = NetWorkUtils.PingWebsite(server.Url(path), result => calls.Add((result, Environment.CurrentManagedThreadId)));
        var inFlight = calls.Count;
        Pump.Until(() => pending.IsCompleted && calls.Count > 0, () => run.Frame(0.02), "the website ping's callback");
        // A second call would come in the frames after the first.
        run.Frame(0.02);
        run.Frame(0.02);

        Assert.Equal(0, inFlight);
        Assert.Equal(expected, await pending);
        Assert.Equal([(expected, Environment.CurrentManagedThreadId)], calls);
    }

    [Fact]
    public async Task The_probe_site_follows_the_callers_china_flag()
    {
        PlatformSettings.Current = new PlatformSettings { ProbeSite = server.Url("/broken"), ChinaProbeSite = server.Url("/ok") };
        var results = new List<bool>();

        var china = NetWorkUtils.GetNetworkConnected(true, results.Add);
        var elsewhere = NetWorkUtils.GetNetworkConnected(false, results.Add);
        Pump.Until(() => china.IsCompleted && elsewhere.IsCompleted, () => run.Frame(0.02), "both probes");

        Assert.Equal((true, false), (await china, await elsewhere));
        Assert.Equal(2, results.Count);
    }

    [Theory]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://localhost/", true)]
    [InlineData("http://127.0.0.1:8080/path", true)]
    public void A_host_name_resolves_only_for_a_url(string? url, bool expected) => Assert.Equal(expected, NetWorkUtils.GetDnsState(url));

    [Fact]
    public void Servers_that_answer_a_ping_come_back_fastest_first_after_the_last_ping()
    {
        Ping.Sender = new FakePings(new() { ["slow"] = 40, ["lost"] = -1, ["fast"] = 10 });
        var calls = new List<List<NetWorkUtils.ServerPingResult>>();

        NetWorkUtils.StartPing(["slow", "lost", "fast"], calls.Add);
        Pump.Until(() => calls.Count > 0, () => run.Frame(0.02), "the ping results");
        run.Frame(0.02);

        var results = Assert.Single(calls);
        Assert.Equal([("fast", 10L), ("slow", 40L)], results.Select(r => (r.Address, r.Ping)));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("false", false)]
    [InlineData("TRUE", false)]
    [InlineData("true", true)]
    public void The_native_layer_says_whether_the_device_is_in_china(string answer, bool expected)
    {
        using var rig = new PlatformRig();
        rig.Activity.Answers["PM_getIsInChina"] = answer;
        rig.StartSdk();

        Assert.Equal(expected, NetWorkUtils.GetIsInChina());
        NetWorkUtils.GetVpnState();
        NetWorkUtils.GetClientProxyState();
        Assert.Equal(["PM_getIsInChina", "PM_getVPN", "PM_getProxy"],
            rig.Activity.Calls.Where(call => call.Method == "SDKGetDataFromNative").Select(call => call.FuncName).TakeLast(3));
    }

    private sealed class FakePings(Dictionary<string, int> times) : IPingSender
    {
        public Task<int> SendAsync(string address, TimeSpan timeout) => Task.FromResult(times[address]);
    }
}
