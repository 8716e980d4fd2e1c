using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Tools;

namespace Host.Tests.Tools;

public sealed class DevContentServerTests : IAsyncLifetime
{
    private static readonly byte[] Content = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("content-server-");
    private readonly HttpClient client = new();
    private DevContentServer server = null!;

    private string Tree => Path.Combine(folder.FullName, "tree");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Tree, "Res"));
        await File.WriteAllBytesAsync(Path.Combine(Tree, "Res", "7.ab"), Content);
        await File.WriteAllTextAsync(Path.Combine(Tree, DevContentServer.ClientParamFile), """{"isOpenFan":"1"}""");
        await File.WriteAllTextAsync(Path.Combine(folder.FullName, "outside.txt"), "not served");
        server = await DevContentServer.StartAsync(Tree);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
        folder.Delete(true);
    }

    public static TheoryData<string?, HttpStatusCode, int, int, string?> Ranges => new()
    {
        { null, HttpStatusCode.OK, 0, 100, null },
        { "bytes=10-", HttpStatusCode.PartialContent, 10, 90, "bytes 10-99/100" },
        { "bytes=0-9", HttpStatusCode.PartialContent, 0, 10, "bytes 0-9/100" },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task Files_of_the_tree_are_served_whole_or_from_a_range(string? range, HttpStatusCode status, int from, int length, string? contentRange)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Url("/Res/7.ab"));
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await client.SendAsync(request);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(Content.Skip(from).Take(length), await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(contentRange, response.Content.Headers.ContentRange?.ToString());
        Assert.Equal(new DevContentServer.LoggedRequest("GET", "/Res/7.ab", range ?? "", (int)status, ""), server.Requests.Single());
    }

    [Fact]
    public async Task Head_gives_the_length_without_the_body()
    {
        using var response = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.Url("/Res/7.ab")));

        Assert.Equal((HttpStatusCode.OK, 100L), (response.StatusCode, response.Content.Headers.ContentLength));
    }

    [Theory]
    [InlineData("/client_param")]
    [InlineData("/client_param_finale")]
    public async Task Both_client_parameter_endpoints_answer_a_post_with_the_tree_parameters(string path)
    {
        using var body = new StringContent("""{"cmd": "getClientParam"}""", Encoding.UTF8, new MediaTypeHeaderValue("application/json"));

        using var response = await client.PostAsync(server.Url(path), body);

        Assert.Equal("""{"isOpenFan":"1"}""", await response.Content.ReadAsStringAsync());
        Assert.Equal("""{"cmd": "getClientParam"}""", server.Requests.Single().Body);
    }

    [Theory]
    [InlineData("/../outside.txt")]
    [InlineData("/%2e%2e/outside.txt")]
    [InlineData("/Res/../../outside.txt")]
    [InlineData("/Res/missing.ab")]
    public async Task A_path_leaving_the_tree_or_naming_no_file_is_not_found(string path)
    {
        var statusLine = await RawGet(path);

        Assert.StartsWith("HTTP/1.1 404", statusLine);
    }

    [Fact]
    public async Task The_hook_answers_with_a_status_altered_bytes_or_a_body_cut_short()
    {
        server.Hook = (_, path) => path switch
        {
            "/Res/7.ab" => new DevContentServer.HookAnswer(Alter: bytes => bytes.Reverse().ToArray()),
            "/client_param" => new DevContentServer.HookAnswer(Status: 500),
            _ => new DevContentServer.HookAnswer(CutAfter: 5),
        };

        var altered = await client.GetByteArrayAsync(server.Url("/Res/7.ab"));
        using var failed = await client.PostAsync(server.Url("/client_param"), new StringContent("{}"));
        var cut = await Assert.ThrowsAnyAsync<Exception>(() => client.GetByteArrayAsync(server.Url("/client_param.json")));

        Assert.Equal(Content.Reverse(), altered);
        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        Assert.IsType<HttpRequestException>(cut, exactMatch: false);
    }

    /// <summary>A request line sent as written, so no client tidies the dots away first.</summary>
    private async Task<string> RawGet(string path)
    {
        using var tcp = new TcpClient();
        var port = new Uri(server.BaseUrl).Port;
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadLineAsync() ?? "";
    }
}
