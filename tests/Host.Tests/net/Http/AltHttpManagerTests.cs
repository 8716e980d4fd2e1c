using System.Numerics;
using System.Text;
using Engine;
using Host.Tests.core.Singletons;
using TestSupport;

namespace Host.Tests.net.Http;

[Collection(EngineCollection.Name)]
public class AltHttpManagerTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly HttpRig rig;
    private readonly AltHttpManager manager;
    private readonly List<(bool IsSuccess, object? Userdata, object? Flag)> calls = new();

    public AltHttpManagerTests()
    {
        AltHttpManager.ForgetInstance();
        rig = new HttpRig();
        rig.Frame = () => run.Frame(0.016);
        manager = AltHttpManager.Instance!;
    }

    private AltHttpManager.RequestCallback Callback => (isSuccess, userdata, flag) => calls.Add((isSuccess, userdata, flag));

    public void Dispose()
    {
        manager.Release();
        rig.Dispose();
    }

    [Fact]
    public void Ten_requests_queued_between_two_dispatches_are_sent_six_then_four()
    {
        var gate = rig.MapHeld("/held", "answer");
        for (var i = 0; i < 10; i++)
            manager.Get(rig.Url("/held?i=" + i), RequestDataType.Text, Callback);

        run.Frame(0.016);
        Assert.Equal((4, 6), (manager.WaitingCount, manager.SentCount));
        run.Frame(0.016);
        Assert.Equal((0, 10), (manager.WaitingCount, manager.SentCount));

        rig.AwaitSeen("/held", 10);
        gate.Release(10);
        rig.Pump(() => calls.Count == 10);
        Assert.All(calls, call => Assert.Equal((true, "answer"), (call.IsSuccess, call.Userdata)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_server_is_contacted_three_times_and_the_callback_gets_the_failure_text(bool dropped)
    {
        if (dropped)
            rig.MapDropped("/fail");
        else
            rig.Server.MapText("/fail", "boom", 500);

        manager.Get(rig.Url("/fail"), RequestDataType.Text, Callback);
        rig.Pump(() => calls.Count == 1);
        for (var frame = 0; frame < 3; frame++)
            run.Frame(0.016);

        Assert.Equal(3, rig.Seen("/fail"));
        var (isSuccess, userdata, _) = Assert.Single(calls);
        Assert.False(isSuccess);
        if (dropped)
            Assert.StartsWith("Error: ", Assert.IsType<string>(userdata));
        else
            Assert.Equal("Internal Server Error:500", userdata);
    }

    [Fact]
    public void A_request_without_callback_or_url_is_never_queued()
    {
        manager.Get(rig.Url("/r"), RequestDataType.Text, null);
        manager.Get("", RequestDataType.Text, Callback);

        Assert.Equal(0, manager.WaitingCount);
        Assert.Equal(["网络请求无效，请检查, url = " + rig.Url("/r"), "网络请求无效，请检查, url = "], rig.Warnings);
    }

    [Fact]
    public void HttpDownLoad_delivers_bytes_without_a_save_path_and_writes_the_file_with_one()
    {
        var body = new byte[100_000];
        new System.Random(3).NextBytes(body);
        rig.Server.MapBytes("/file", body);
        var url = rig.Url("/file");
        var progress = new List<(string Url, float Done, float Expected)>();

        manager.HttpDownLoad(url, " ", Callback, (reported, done, expected) => progress.Add((reported, done, expected)));
        manager.HttpDownLoad(url, "dl/file.bin", Callback, null);
        rig.Pump(() => calls.Count == 2);

        Assert.Contains(calls, call => call.IsSuccess && call.Userdata is byte[] bytes && bytes.SequenceEqual(body));
        Assert.Contains(calls, call => call.IsSuccess && call.Userdata is null);
        Assert.Equal(body, File.ReadAllBytes(rig.PathIn("dl/file.bin")));
        Assert.Equal((url, body.Length, body.Length), progress[^1]);
    }

    [Fact]
    public void PostByJson_sends_the_utf8_json_as_application_json_and_returns_the_flag()
    {
        rig.Server.MapText("/json", "answer");
        const string json = "{\"港\":\"ä\"}";

        manager.PostByJson(rig.Url("/json"), json, Callback, "flag");
        rig.Pump(() => calls.Count == 1);

        var seen = Assert.Single(rig.Server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal(Encoding.UTF8.GetBytes(json), seen.Body);
        Assert.Equal((true, "answer", "flag"), Assert.Single(calls));
    }

    [Fact]
    public void A_form_keeps_the_first_value_of_a_name_and_posts_its_fields()
    {
        rig.Server.MapText("/form", "ok");
        var form = RequestFormData.Create(null);
        form.AddField("a", "1");
        form.AddField("a", "2");
        form.AddField("", "x");
        form.AddField("b", "");
        form.AddFieldExt("c", "海");

        manager.PostByFormData(rig.Url("/form"), RequestDataType.Bytes, form, Callback);
        rig.Pump(() => calls.Count == 1);

        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["c"] = "海" }, form.GetFormData());
        Assert.Equal("a=1&c=%E6%B5%B7", Encoding.UTF8.GetString(Assert.Single(rig.Server.Requests).Body));
        Assert.Equal("ok"u8.ToArray(), Assert.IsType<byte[]>(Assert.Single(calls).Userdata));
    }

    [Fact]
    public void HttpDownLoadImage_delivers_a_sprite_over_the_whole_texture()
    {
        rig.Server.MapBytes("/img.png", TestImages.OnePixelPng);

        manager.HttpDownLoadImage(rig.Url("/img.png"), Callback, "flag");
        rig.Pump(() => calls.Count == 1);

        var call = Assert.Single(calls);
        Assert.Equal((true, "flag"), (call.IsSuccess, call.Flag));
        var sprite = Assert.IsType<Sprite>(call.Userdata);
        Assert.Equal((new Rect(0, 0, 1, 1), Vector2.Zero), (sprite.rect, sprite.pivot));
    }

    [Fact]
    public void An_url_the_client_cannot_parse_fails_through_the_callback_without_a_send()
    {
        manager.Get("not an url", RequestDataType.Text, Callback);
        run.Frame(0.016);

        var (isSuccess, userdata, _) = Assert.Single(calls);
        Assert.False(isSuccess);
        Assert.StartsWith("Error: ", Assert.IsType<string>(userdata));
        Assert.Equal((0, 0), (manager.WaitingCount, manager.SentCount));
    }

    [Fact]
    public void HttpUpLoad_posts_the_file_as_a_multipart_part_and_closes_it()
    {
        rig.Server.MapText("/up", "stored");
        var content = Encoding.UTF8.GetBytes("save game 存档");
        Directory.CreateDirectory(rig.PathIn("up"));
        File.WriteAllBytes(rig.PathIn("up/save.dat"), content);
        var sent = new List<(float Done, float Expected)>();

        manager.HttpUpLoad(rig.Url("/up"), "up/save.dat", Callback, (_, done, expected) => sent.Add((done, expected)));
        rig.Pump(() => calls.Count == 1);

        Assert.Equal((true, "stored"), (calls[0].IsSuccess, calls[0].Userdata));
        var seen = Assert.Single(rig.Server.Requests);
        Assert.StartsWith("multipart/form-data; boundary=", seen.Headers["Content-Type"]);
        var body = Encoding.UTF8.GetString(seen.Body);
        Assert.Contains("name=file; filename=save.dat", body);
        Assert.Contains("save game 存档", body);
        Assert.Equal(seen.Body.Length, sent[^1].Done);
        Assert.Equal(sent[^1].Expected, sent[^1].Done);
        using var exclusive = new FileStream(rig.PathIn("up/save.dat"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Theory]
    [InlineData("download", "../outside.bin")]
    [InlineData("download", "/tmp/elsewhere/outside.bin")]
    [InlineData("upload", "../../etc/hostname")]
    [InlineData("upload", "/etc/hostname")]
    public void Save_and_upload_paths_outside_the_data_folder_are_refused_and_nothing_is_sent(string operation, string path)
    {
        rig.Server.MapText("/r", "x");

        if (operation == "download")
            manager.HttpDownLoad(rig.Url("/r"), path, Callback, null);
        else
            manager.HttpUpLoad(rig.Url("/r"), path, Callback, null);
        run.Frame(0.016);

        Assert.Equal((false, "Error: the path is outside the data folder: " + path, null), Assert.Single(calls));
        Assert.Empty(rig.Server.Requests);
        Assert.Equal((0, 0), (manager.WaitingCount, manager.SentCount));
    }

    [Fact]
    public void Release_drops_the_queue_and_the_requests_in_flight_without_reporting()
    {
        var gate = rig.MapHeld("/held");
        for (var i = 0; i < 8; i++)
            manager.Get(rig.Url("/held?i=" + i), RequestDataType.Text, Callback);
        run.Frame(0.016);
        rig.AwaitSeen("/held", 6);

        manager.Release();
        gate.Release(8);
        for (var frame = 0; frame < 5; frame++)
            run.Frame(0.016);

        Assert.Equal((0, 0), (manager.WaitingCount, manager.SentCount));
        Assert.Empty(calls);
    }
}
