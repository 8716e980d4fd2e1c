using Engine.Networking;
using TestSupport;

namespace Engine.Tests.Networking;

/// <summary>A body buffer holds what arrived, never what the server claimed it would send.</summary>
[Collection(EngineCollection.Name)]
public sealed class DownloadBufferTests
{
    private const long MiB = 1024 * 1024;

    [Fact]
    public void A_huge_declared_length_with_a_short_body_fails_without_allocating_for_the_claim()
    {
        using var server = ScriptedTcpServer.Answering("HTTP/1.1 200 OK\r\nContent-Length: 1500000000", "abc"u8.ToArray());
        var before = GC.GetTotalAllocatedBytes(precise: true);

        using var request = WebRequest.Get(server.Url("/claim"));
        Assert.True(request.SendWebRequest().Wait(TimeSpan.FromSeconds(30)));

        var grown = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.True(grown < 8 * MiB, $"allocated {grown} bytes");
    }

    [Fact]
    public void A_large_body_still_arrives_whole()
    {
        var body = new byte[5 * MiB];
        new System.Random(7).NextBytes(body);
        using var server = new LoopbackHttpServer();
        server.MapBytes("/big", body);

        using var request = WebRequest.Get(server.Url("/big"));
        Assert.True(request.SendWebRequest().Wait(TimeSpan.FromSeconds(30)));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(body, request.downloadHandler!.data);
    }
}
