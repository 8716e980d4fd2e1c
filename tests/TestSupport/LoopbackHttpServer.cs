using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>A real HTTP server on 127.0.0.1 for tests: routes by path, records every request it saw.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> routes = new();
    private readonly ConcurrentQueue<SeenRequest> seen = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackHttpServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseUrl { get; }

    public IReadOnlyList<SeenRequest> Requests => seen.ToArray();

    public string Url(string path) => BaseUrl + path;

    public void Map(string path, Func<HttpListenerContext, Task> handler) => routes[path] = handler;

    public void MapText(string path, string text, int status = 200) =>
        Map(path, context => Respond(context, status, System.Text.Encoding.UTF8.GetBytes(text)));

    public void MapBytes(string path, byte[] bytes, int status = 200) => Map(path, context => Respond(context, status, bytes));

    public static async Task Respond(HttpListenerContext context, int status, byte[] body, string contentType = "application/octet-stream")
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (stop.IsCancellationRequested || !listener.IsListening)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.InputStream.CopyToAsync(body);
        var headers = request.Headers.AllKeys.Where(k => k is not null)
            .ToDictionary(k => k!, k => request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
        var path = request.Url?.AbsolutePath ?? "/";
        seen.Enqueue(new SeenRequest(request.HttpMethod, path, headers, body.ToArray()));
        try
        {
            if (routes.TryGetValue(path, out var handler))
                await handler(context);
            else
                await Respond(context, 404, System.Text.Encoding.UTF8.GetBytes("not found"));
        }
        catch (Exception)
        {
            context.Response.Abort();
        }
    }
}
