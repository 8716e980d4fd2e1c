using Host.Tests.core.Singletons;
using Lunet;
using TestSupport;

namespace Host.Tests.net.Http;

[Collection(EngineCollection.Name)]
public class HttpRequestUtilsTests : IDisposable
{
    private const string ServerError = "HTTP/1.1 500 Internal Server Error";

    private readonly EngineRun run = new();
    private readonly LaunchModuleManager modules = new();
    private readonly HttpRig rig;
    private readonly Completions done = new();
    private readonly Completions passes = new();
    private readonly string originalDnsUrl = HttpRequestUtils.DnsQueryUrl;

    public HttpRequestUtilsTests()
    {
        AltHttpManager.ForgetInstance();
        var module = modules.Add<HttpRequestModule>();
        rig = new HttpRig(module);
        // After the rig has set its data folder, so the event log reads no cache of another run; its records read the key-value store.
        Engine.PlayerPrefs.Open(rig.DataFolder);
        modules.Add<GmLogEventManager>();
        rig.Frame = () =>
        {
            module.Update(0.016f, 0.016f);
            run.Frame(0.016);
        };
    }

    private IReadOnlyList<(string Action, string Param)> Records => modules.Get<GmLogEventManager>()!.PendingRecords;

    private IEnumerable<string> Paths => rig.Server.Requests.Select(r => r.Path);

    public void Dispose()
    {
        HttpRequestUtils.DnsQueryUrl = originalDnsUrl;
        AltHttpManager.Instance?.Release();
        rig.Dispose();
    }

    [Fact]
    public void Package_reads_serve_the_data_folder_and_copy_nothing_from_outside_it()
    {
        File.WriteAllText(rig.PathIn("inside.txt"), "inside");

        HttpRequestUtils.GetText("file://" + rig.PathIn("inside.txt"), done.Callback);
        HttpRequestUtils.HttpDownLoad("file:///etc/hostname", "copy.txt", done.Callback, null);
        rig.Pump(() => done.Count == 2);

        var read = done.Calls.Single(call => call.IsSuccess);
        Assert.Equal("inside", read.Content);
        var refused = done.Calls.Single(call => !call.IsSuccess);
        Assert.Equal(("copy.txt", "the path is outside the package and data folders: /etc/hostname"), (refused.Args, refused.Content));
        Assert.False(File.Exists(rig.PathIn("copy.txt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_simple_failover_posts_the_next_url_after_the_first_ones_two_attempts(bool secondDown)
    {
        rig.Server.MapText("/a", "down", 500);
        rig.Server.MapText("/b", "up", secondDown ? 500 : 200);

        HttpRequestUtils.PostByJsonText([rig.Url("/a"), rig.Url("/b")], "{}", done.Callback);
        rig.Pump(() => done.Count == 1);

        Assert.Equal(secondDown ? ["/a", "/a", "/b", "/b"] : ["/a", "/a", "/b"], Paths);
        var call = done.Single;
        Assert.Equal((!secondDown, secondDown ? ServerError : "up", rig.Url("/b")), (call.IsSuccess, call.Content, call.Flag));
    }

    [Fact]
    public void The_double_failover_tries_each_url_over_both_transports_and_reports_every_step()
    {
        rig.Server.MapText("/down", "no", 500);
        var url = rig.Url("/down");

        HttpRequestUtils.PostByJsonTextEx([url], "{}", done.Callback, passes.Callback);
        rig.Pump(() => done.Count == 1);

        Assert.Equal(5, rig.Seen("/down"));
        Assert.Equal(["EngineWebRequest:" + url, "AltHttpRequest:" + url], passes.Calls.Select(c => c.Flag));
        Assert.All(passes.Calls, call => Assert.False(call.IsSuccess));
        var final = done.Single;
        Assert.Equal((false, "Internal Server Error:500", "AltHttpRequest:" + url), (final.IsSuccess, final.Content, final.Flag));
    }

    [Fact]
    public void The_double_failover_goes_through_the_urls_in_order_and_stops_at_the_first_success()
    {
        rig.Server.MapText("/a", "no", 500);
        rig.Server.MapText("/b", "B");
        rig.Server.MapText("/c", "C");

        HttpRequestUtils.PostByJsonTextEx([rig.Url("/a"), rig.Url("/b"), rig.Url("/c")], "{}", done.Callback, passes.Callback);
        rig.Pump(() => done.Count == 1);

        Assert.Equal(["/a", "/a", "/a", "/a", "/a", "/b"], Paths);
        Assert.Equal([(false, "EngineWebRequest:" + rig.Url("/a")), (false, "AltHttpRequest:" + rig.Url("/a")), (true, "EngineWebRequest:" + rig.Url("/b"))],
            passes.Calls.Select(c => (c.IsSuccess, c.Flag)));
        Assert.Equal((true, "B", "EngineWebRequest:" + rig.Url("/b")), (done.Single.IsSuccess, done.Single.Content, done.Single.Flag));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_or_empty_url_list_fails_at_once(bool empty)
    {
        string[]? urls = empty ? [] : null;

        HttpRequestUtils.PostByJsonTextEx(urls, "{}", done.Callback, passes.Callback);
        HttpRequestUtils.PostByJsonText(urls, "{}", done.Callback);

        Assert.Equal([(false, "urls error"), (false, "")], done.Calls.Select(c => (c.IsSuccess, c.Content)));
        Assert.All(done.Calls, call => Assert.Same(urls, call.Args));
        Assert.Equal(0, passes.Count);
    }

    [Fact]
    public void The_public_address_lookup_records_each_failed_endpoint_and_stops_at_the_first_answer()
    {
        rig.Server.MapText("/fail", "no", 500);
        rig.Server.MapText("/json", "{\"ip\":\"203.0.113.7\"}");
        rig.Server.MapText("/never", "{}");
        var failing = rig.Url("/fail");

        HttpRequestUtils.RequestPublicIpInfo("ip_tag", [failing, rig.Url("/json"), rig.Url("/never")]);
        rig.Pump(() => Records.Count == 2);
        for (var frame = 0; frame < 3; frame++)
            rig.Frame();

        Assert.Equal([("ip_tag", "获取公网信息失败_" + ServerError + "_" + failing), ("ip_tag", "{\"ip\":\"203.0.113.7\"}")], Records);
        Assert.Equal((3, 0), (rig.Seen("/fail"), rig.Seen("/never")));
    }

    [Fact]
    public void The_public_address_lookup_over_an_empty_list_logs_the_index_error()
    {
        HttpRequestUtils.RequestPublicIpInfo("ip_tag", []);

        Assert.Equal(["传入的index = 0 不合法"], rig.Errors);
        Assert.Empty(Records);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void The_dns_query_asks_for_the_name_and_records_the_answer(int status)
    {
        string? query = null;
        rig.Server.Map("/resolve", context =>
        {
            query = context.Request.Url!.Query;
            return LoopbackHttpServer.Respond(context, status, "{\"Answer\":[]}"u8.ToArray());
        });
        HttpRequestUtils.DnsQueryUrl = rig.Url("/resolve");

        HttpRequestUtils.QueryDns("dns_tag", "game.example.org");
        rig.Pump(() => Records.Count == 1);

        Assert.Equal("?name=game.example.org&type=A", query);
        Assert.Equal(("dns_tag", status == 200 ? "{\"Answer\":[]}" : "获取DNS信息失败_" + ServerError), Records[0]);
    }

    [Fact]
    public void The_scripts_reach_the_facade_with_functions_as_callbacks_but_not_the_gm_post()
    {
        rig.Server.MapText("/text", "from the server");
        rig.Server.MapText("/b", "second");
        rig.Server.MapText("/a", "no", 500);
        NetScriptClasses.Register();
        using var env = new LuaEnv();
        env.Global.Set("url", rig.Url("/text"));
        env.Global.Set("a", rig.Url("/a"));
        env.Global.Set("b", rig.Url("/b"));

        env.DoString("""
            local H = CS.HttpRequestUtils
            H.GetText(url, function(ok, args, data, content, flag) got = content end)
            H.PostByJsonText({ a, b }, '{}', function(ok, args, data, content, flag) answered = flag end)
            """);
        rig.Pump(() => env.Global.Get<string?>("got") is not null && env.Global.Get<string?>("answered") is not null);

        Assert.Equal("from the server", env.Global.Get<string>("got"));
        Assert.Equal(rig.Url("/b"), env.Global.Get<string>("answered"));
        Assert.Null(env.DoString("return CS.HttpRequestUtils.GmPostByJsonText")[0]);
    }
}
