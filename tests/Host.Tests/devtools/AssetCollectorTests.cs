#define ENABLE_COLLECT
using System.Net;
using System.Text;
using Engine;
using Engine.Assets;
using Host.Tests.assets;
using Vey.Collect;

namespace Host.Tests.devtools;

/// <summary>The asset-usage collector of a collecting build, reporting to a statistics service on 127.0.0.1.</summary>
[Collection(EngineCollection.Name)]
public sealed class AssetCollectorTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture log = new();
    private readonly LoopbackHttpServer server = new();
    private readonly TemporaryFolder resources = new();
    private int answered;

    public AssetCollectorTests()
    {
        TypeRegistry.Register(typeof(ClientInfo).Assembly);
        Resources.folder = resources.Path;
        Log.SetLogSwitcher(true, true, true);
        server.MapText(AssetCollector.UploadPath, "");
    }

    public void Dispose()
    {
        Resources.folder = null;
        log.Dispose();
        server.Dispose();
        resources.Dispose();
        Application.Reset();
    }

    [Fact]
    public void Each_asset_is_reported_once_in_one_put_after_ten_seconds()
    {
        Start(server.BaseUrl);

        AssetCollector.Add(5, "p5");
        AssetCollector.Add(7, "p7");
        AssetCollector.Add(5, "p5");
        Seconds(10);
        var request = AwaitRequests(1)[0];

        Assert.Equal(("PUT", AssetCollector.UploadPath), (request.Method, request.Path));
        Assert.Equal("""{"Branch":"b","Version":"v","Device":"android","Hashs":[5,7],"Infos":["p5","p7"]}""", Encoding.UTF8.GetString(request.Body));
        Assert.Equal(("*/*", "application/json"), (request.Headers["accept"], request.Headers["Content-Type"]));
    }

    [Fact]
    public void Paths_go_out_unescaped_from_a_hidden_host_that_outlives_scene_loads()
    {
        Start(server.BaseUrl);
        AssetCollector.Add(9, "界面/图标.png");

        SceneManager.LoadScene("battle");
        Seconds(10);

        Assert.Contains("\"Infos\":[\"界面/图标.png\"]", Encoding.UTF8.GetString(AwaitRequests(1)[0].Body));
        var host = HttpUtility.RoutineContainer.sceneObject;
        Assert.Equal((HideFlags.HideAndDontSave, SceneManager.KeptSceneName), (host.hideFlags, host.scene?.name));
    }

    [Fact]
    public void With_nothing_new_neither_the_timer_nor_a_focus_loss_sends_and_a_known_asset_stays_reported()
    {
        Start(server.BaseUrl);
        AssetCollector.Add(5, "p5");
        Seconds(10);
        AwaitRequests(1);

        Seconds(10);
        run.Loop.SetFocus(false);
        AssetCollector.Add(5, "p5");
        AssetCollector.Add(0, "zero");
        AssetCollector.Add(6, "");
        AssetCollector.Add(8, "p8");
        run.Loop.SetFocus(true);
        run.Loop.SetFocus(false);

        var requests = AwaitRequests(2);
        Assert.EndsWith("""
            "Hashs":[8],"Infos":["p8"]}
            """, Encoding.UTF8.GetString(requests[1].Body));
    }

    [Fact]
    public void Losing_focus_five_seconds_after_an_upload_sends_the_new_asset_at_once()
    {
        Start(server.BaseUrl);
        AssetCollector.Add(1, "p1");
        Seconds(10);
        AwaitRequests(1);
        Seconds(5);

        AssetCollector.Add(2, "p2");
        run.Loop.SetFocus(false);

        Assert.Contains("\"Hashs\":[2]", Encoding.UTF8.GetString(AwaitRequests(2)[1].Body));
    }

    public static TheoryData<string> FailedAnswers => new() { "500", "404", "no answer within 4 s" };

    [Theory]
    [MemberData(nameof(FailedAnswers))]
    public void A_batch_the_service_did_not_take_goes_in_front_of_the_next_upload(string failure)
    {
        server.Map(AssetCollector.UploadPath, async context =>
        {
            if (Interlocked.Increment(ref answered) > 1)
                await LoopbackHttpServer.Respond(context, 200, []);
            else if (int.TryParse(failure, out var status))
                await LoopbackHttpServer.Respond(context, status, []);
            else
                await Task.Delay(TimeSpan.FromSeconds(HttpUtility.TimeoutSeconds + 2));
        });
        Start(server.BaseUrl);
        AssetCollector.Add(1, "p1");
        Seconds(10);
        AwaitRequests(1);
        Pump.Until(() => AssetCollector.PendingCount == 1, () => run.Frame(), "the failed upload to be kept");

        AssetCollector.Add(2, "p2");
        run.Loop.SetFocus(false);

        Assert.Contains("\"Hashs\":[1,2],\"Infos\":[\"p1\",\"p2\"]", Encoding.UTF8.GetString(AwaitRequests(2)[1].Body));
        Pump.Until(() => answered == 2, () => run.Frame(), "the second answer");
        Assert.Equal(0, AssetCollector.PendingCount);
    }

    [Theory]
    [InlineData("http://example.invalid")]
    [InlineData("")]
    public void A_service_address_that_is_neither_https_nor_loopback_gets_one_warning_and_no_request(string collectUrl)
    {
        Start(collectUrl);
        AssetCollector.Add(5, "p5");
        Seconds(10);
        run.Loop.SetFocus(false);

        Assert.False(AssetCollector.IsRunning);
        Assert.Single(log.Lines, line => line.Type == LogType.Warning && line.Condition.Contains("collectUrl", StringComparison.Ordinal));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void At_most_ten_thousand_entries_wait_for_a_retry_the_oldest_dropped_with_one_warning()
    {
        server.MapText(AssetCollector.UploadPath, "", 503);
        Start(server.BaseUrl);
        for (uint hash = 1; hash <= AssetCollector.MaxPending + 5; hash++)
            AssetCollector.Add(hash, "p" + hash);

        Seconds(10);

        Pump.Until(() => AssetCollector.PendingCount > 0, () => run.Frame(), "the failed upload to be kept");
        Assert.Equal(AssetCollector.MaxPending, AssetCollector.PendingCount);
        Assert.Single(log.Lines, line => line.Type == LogType.Warning && line.Condition.Contains("5 asset entries dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_client_information_names_no_service_so_nothing_is_collected()
    {
        Resources.folder = null;

        AssetCollector.Init();

        Assert.False(AssetCollector.IsRunning);
        Assert.Single(log.Lines, line => line.Type == LogType.Warning && line.Condition.Contains("collectUrl", StringComparison.Ordinal));
    }

    /// <summary>Writes the client information of branch "b", version "v" into a resource folder.</summary>
    internal static void WriteClientInfo(string folder, string collectUrl)
    {
        var info = DataAsset.CreateInstance<ClientInfo>();
        (info.name, info.branch, info.version, info.collectUrl) = (ClientInfo.ResourceName, "b", "v", collectUrl);
        File.WriteAllBytes(Path.Combine(folder, ClientInfo.ResourceName + ".json"), DataAssetSerializer.Write(info));
    }

    private void Start(string collectUrl)
    {
        WriteClientInfo(resources.Path, collectUrl);
        AssetCollector.Init();
    }

    private void Seconds(double seconds)
    {
        for (var elapsed = 0.0; elapsed < seconds - 1e-6; elapsed += 0.25)
            run.Frame(0.25);
    }

    private IReadOnlyList<LoopbackHttpServer.SeenRequest> AwaitRequests(int count)
    {
        Pump.Until(() => server.Requests.Count >= count, () => run.Frame(), $"{count} uploads");
        return server.Requests;
    }
}
