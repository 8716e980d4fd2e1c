using System.Collections.Concurrent;
using System.Text;
using Engine;
using Vey;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public class DebugLogUploadTests : IDisposable
{
    private const string Key = "0123456789";
    private const string Token = "q5i20VOMajL0eHQwbV7O/8rHPXTax2TdMUZ9BYto9WI=";
    private const string EscapedToken = "q5i20VOMajL0eHQwbV7O%2F8rHPXTax2TdMUZ9BYto9WI%3D";

    private readonly EngineRun run = new();
    private readonly PlatformRig rig;
    private readonly LoopbackHttpServer server = new();
    private readonly LogCapture log = new();
    private readonly ConcurrentQueue<string> queries = new();
    private SceneObject? logObject;
    private int answerStatus = 200;
    private TaskCompletionSource answerGate = new();

    public DebugLogUploadTests()
    {
        rig = new PlatformRig();
        rig.Clock.SetUtcNow(new DateTimeOffset(2024, 1, 15, 9, 30, 5, TimeSpan.Zero));
        Application.version = "1.4.2";
        SystemInfo.deviceName = "DeskPC";
        PlayerPrefs.SetString(GameDefines.SettingKeys.LOGIN_UID, "42");
        answerGate.SetResult();
        server.Map(DebugLogSaveComponent.UploadPath, async context =>
        {
            queries.Enqueue(context.Request.Url!.Query);
            await answerGate.Task;
            await LoopbackHttpServer.Respond(context, answerStatus, Encoding.UTF8.GetBytes("{}"), "application/json");
        });
        UseUploadSettings(server.BaseUrl, Key);
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(logObject);
        SystemInfo.deviceName = null;
        log.Dispose();
        server.Dispose();
        rig.Dispose();
    }

    private string LogFolder => Path.Combine(rig.DataFolder, DebugLogSaveComponent.LogFolderName);

    private void UseUploadSettings(string uploadServer, string key) =>
        PlatformSettingsFiles.Use(rig, "{\"errorLogUploadServer\":\"" + uploadServer + "\"}", "{\"errorLogTokenKey\":\"" + key + "\"}");

    private DebugLogSaveComponent StartLog()
    {
        logObject = new SceneObject("log", typeof(DebugLogSaveComponent));
        return logObject.GetComponent<DebugLogSaveComponent>()!;
    }

    private void AwaitBatch(DebugLogSaveComponent component) => Pump.Until(() => !component.IsSendingData, () => run.Frame(), "the uploads");

    private IReadOnlyList<MultipartBody.Part> Parts(LoopbackHttpServer.SeenRequest request) =>
        MultipartBody.Parse(request.Headers["Content-Type"], request.Body);

    [Fact]
    public void A_log_file_arrives_as_one_text_part_under_its_upload_name_with_the_dated_token()
    {
        var component = StartLog();
        File.WriteAllText(Path.Combine(LogFolder, "notes.txt"), "not a log");
        File.WriteAllText(Path.Combine(LogFolder, "Log_x.txt"), "not a log either");
        var sent = File.ReadAllBytes(component.LogFilePath);

        component.UploadLog();
        AwaitBatch(component);

        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/upload_vey/"), (request.Method, request.Path));
        Assert.Equal(["?project=vey&date=20240115&token=" + EscapedToken], queries);
        Assert.Equal("application/json", request.Headers["accept"]);
        Assert.StartsWith("multipart/form-data; boundary=", request.Headers["Content-Type"], StringComparison.Ordinal);
        var part = Assert.Single(Parts(request));
        Assert.Equal(("files", "2024-01-15_09:30:05_Android_DeskPC_NoServerId_NoUid_42_1.4.2.txt", "text/plain"), (part.Name, part.FileName, part.ContentType));
        Assert.Equal(sent, part.Content);
        Assert.Contains("fileName:2024-01-15_09:30:05_Android_DeskPC_NoServerId_NoUid_42_1.4.2.txt", rig.Errors);
    }

    [Fact]
    public void A_second_upload_waits_for_the_first_batch_to_finish_even_when_it_failed()
    {
        answerGate = new TaskCompletionSource();
        answerStatus = 500;
        var component = StartLog();

        component.UploadLog();
        Pump.Until(() => !queries.IsEmpty, () => run.Frame(), "the first upload");
        component.UploadLog();
        var whileBusy = (component.IsSendingData, queries.Count);
        answerGate.SetResult();
        AwaitBatch(component);
        component.UploadLog();
        AwaitBatch(component);

        Assert.Equal((true, 1), whileBusy);
        Assert.Equal(2, queries.Count);
    }

    [Fact]
    public void Every_log_file_is_sent_oldest_first_and_a_long_one_only_from_a_line_start_within_its_last_4_MiB()
    {
        var component = StartLog();
        var oldLog = Path.Combine(LogFolder, "Log_20240115080000.txt");
        var lines = new StringBuilder();
        for (var i = 0; lines.Length < 5 * 1024 * 1024; i++)
            lines.Append("line ").Append(i).Append(' ', i % 97).Append('\n');
        File.WriteAllText(oldLog, lines.ToString());
        var whole = File.ReadAllBytes(oldLog);

        component.UploadLog();
        AwaitBatch(component);

        var names = server.Requests.Select(request => Parts(request).Single().FileName).Order().ToArray();
        Assert.Equal(["2024-01-15_08:00:00_Android_DeskPC_NoServerId_NoUid_42_1.4.2.txt", "2024-01-15_09:30:05_Android_DeskPC_NoServerId_NoUid_42_1.4.2.txt"], names);
        var tail = server.Requests.Select(request => Parts(request).Single()).Single(part => part.FileName.StartsWith("2024-01-15_08", StringComparison.Ordinal)).Content;
        Assert.InRange(tail.Length, DebugLogSaveComponent.MaxUploadBytes - 200, DebugLogSaveComponent.MaxUploadBytes);
        Assert.Equal((byte)'\n', whole[whole.Length - tail.Length - 1]);
        Assert.Equal(whole[^tail.Length..], tail);
    }

    [Fact]
    public void A_log_file_that_cannot_be_read_counts_as_finished()
    {
        var component = StartLog();
        File.CreateSymbolicLink(Path.Combine(LogFolder, "Log_20240115070000.txt"), Path.Combine(rig.DataFolder, "gone", "Log.txt"));

        component.UploadLog();
        AwaitBatch(component);

        var request = Assert.Single(server.Requests);
        Assert.StartsWith("2024-01-15_09:30:05_", Parts(request).Single().FileName, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        { "loopback", "", "no error-log token key" },
        { "http://upload.example", Key, "neither https nor a loopback address" },
        { "", Key, "neither https nor a loopback address" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Without_the_key_or_a_safe_endpoint_nothing_is_sent_and_one_error_says_why(string uploadServer, string key, string reason)
    {
        UseUploadSettings(uploadServer == "loopback" ? server.BaseUrl : uploadServer, key);
        var component = StartLog();

        component.UploadLog();
        run.Frame();

        Assert.Empty(server.Requests);
        Assert.False(component.IsSendingData);
        var refusal = Assert.Single(rig.Errors, line => line.StartsWith("[DebugLogSaveComponent]", StringComparison.Ordinal));
        Assert.Contains(reason, refusal);
    }

    [Fact]
    public void The_key_and_the_token_appear_in_no_log_line_and_no_log_file()
    {
        var component = StartLog();
        Engine.Debug.LogException(new InvalidOperationException("while uploading"));

        component.UploadLog();
        AwaitBatch(component);
        component.UploadLog();
        AwaitBatch(component);

        Assert.Equal(2, server.Requests.Count);
        var written = Directory.GetFiles(LogFolder).Select(File.ReadAllText).Concat(log.Conditions).ToArray();
        Assert.NotEmpty(written);
        foreach (var secret in new[] { Key, Token, EscapedToken, "token=" })
            Assert.DoesNotContain(written, text => text.Contains(secret, StringComparison.Ordinal));
    }
}
