using Engine;

namespace Host.Tests.net.Http;

/// <summary>
/// A loopback server, a temporary data folder and a fresh HTTP module, with the engine log captured and the
/// error and warning switches on. <see cref="Pump"/> drives the module's frames until a condition holds.
/// </summary>
internal sealed class HttpRig : IDisposable
{
    private readonly LogCapture log = new();
    private readonly List<SemaphoreSlim> gates = new();

    public HttpRig(HttpRequestModule? module = null)
    {
        Module = module ?? new HttpRequestModule();
        Frame = () => Module.Update(0.016f, 0.016f);
        DataFolder = Path.Combine(Path.GetTempPath(), "http-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetDataPath(DataFolder);
        Log.SetLogSwitcher(false, true, true);
        Module.Initialize();
    }

    public LoopbackHttpServer Server { get; } = new();

    public HttpRequestModule Module { get; }

    /// <summary>One frame of whatever the test drives; the module's update unless set otherwise.</summary>
    public Action Frame { get; set; }

    public string DataFolder { get; }

    public IEnumerable<string> Errors => log.Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Condition);

    public IEnumerable<string> Warnings => log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Condition);

    public IReadOnlyList<(string Condition, LogType Type)> LogLines => log.Lines;

    public string Url(string path) => Server.Url(path);

    public int Seen(string path) => Server.Requests.Count(r => r.Path == path);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails the test when it never does.</summary>
    public void Pump(Func<bool> done) => TestSupport.Pump.Until(done, Frame, "the condition");

    /// <summary>Waits, without running frames, until the server has seen <paramref name="count"/> requests of <paramref name="path"/>.</summary>
    public void AwaitSeen(string path, int count) => TestSupport.Pump.Until(() => Seen(path) >= count, () => { }, $"{count} requests of {path}");

    /// <summary>A route that answers <paramref name="body"/> only once the returned gate is released, one answer per release.</summary>
    public SemaphoreSlim MapHeld(string path, string body = "held")
    {
        var gate = new SemaphoreSlim(0);
        gates.Add(gate);
        Server.Map(path, async context =>
        {
            await gate.WaitAsync();
            await LoopbackHttpServer.Respond(context, 200, System.Text.Encoding.UTF8.GetBytes(body));
        });
        return gate;
    }

    /// <summary>A route that breaks the connection off in the middle of its answer.</summary>
    public void MapDropped(string path) => Server.Map(path, async context =>
    {
        context.Response.ContentLength64 = 1000;
        await context.Response.OutputStream.WriteAsync("partial"u8.ToArray());
        await context.Response.OutputStream.FlushAsync();
        context.Response.Abort();
    });

    public string PathIn(string relative) => Path.Combine(DataFolder, relative);

    public void Dispose()
    {
        foreach (var gate in gates)
            gate.Release(1000);
        Server.Dispose();
        log.Dispose();
        Application.SetDataPath(null);
        Log.SetLogSwitcher(false, true, false);
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
