using System.Buffers.Binary;
using System.Net.Sockets;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Lunet.Modules.Pb;
using TestSupport;
using Tools;

namespace Host.Tests.Tools;

public sealed class DevGameServerTests : IAsyncLifetime
{
    private const long ServerTime = 1_790_000_000_123;

    private readonly DevGameServer server = DevGameServer.Start("7");
    private readonly TcpClient client = new();

    private NetworkStream Stream => client.GetStream();

    public async Task InitializeAsync()
    {
        server.Clock = () => ServerTime;
        await client.ConnectAsync(server.Host, server.Port);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task Login_IsAnsweredUnderItsIdAndSequence_WithResultZeroAndTheConfigVersion()
    {
        await Send(DevGameServer.Frame(DevGameSchema.LoginId, 41, DevGameSchema.WriteLoginRequest("player", "secret", "1.0.0"), mark: 0x1234));

        var (length, id, sequence, body) = await ReadFrame();

        Assert.Equal(10 + body.Length, length);
        Assert.Equal(DevGameSchema.LoginId, id);
        Assert.Equal(41, sequence);
        Assert.Equal(new DevGameSchema.LoginReply(0, "1|7", ServerTime), DevGameSchema.ReadLoginReply(body));
        var logged = Assert.Single(server.Messages);
        Assert.Contains("player", logged.Note);
        Assert.DoesNotContain("secret", logged.Note);
    }

    [Fact]
    public async Task Heartbeat_IsAnsweredWithTheServerTime_AndUnknownIdsOnlyLogged()
    {
        await Send([.. DevGameServer.Frame(5, 1, [1, 2, 3]), .. DevGameServer.Frame(DevGameSchema.HeartbeatId, 9, DevGameSchema.WriteHeartbeat(100))]);

        var (_, id, sequence, body) = await ReadFrame();

        Assert.Equal((DevGameSchema.HeartbeatId, 9, ServerTime), (id, sequence, DevGameSchema.ReadHeartbeat(body)));
        Assert.Equal([5, DevGameSchema.HeartbeatId], server.Messages.Select(m => m.MessageId));
    }

    [Fact]
    public async Task LoginSplitOverSeveralWrites_IsAnsweredOnce()
    {
        var frame = DevGameServer.Frame(DevGameSchema.LoginId, 2, DevGameSchema.WriteLoginRequest("a", "b", "c"));
        foreach (var chunk in frame.Chunk(5))
        {
            await Send(chunk);
            await Task.Delay(5);
        }

        var (_, id, sequence, _) = await ReadFrame();

        Assert.Equal((DevGameSchema.LoginId, 2), (id, sequence));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(DevGameServer.MaxFrameLength)]
    public async Task BadLength_ClosesTheConnection(int length)
    {
        var header = new byte[DevGameServer.HeaderLength];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        await Send(header);

        var read = await Stream.ReadAsync(new byte[16]).AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, read);
        Assert.Contains(server.Messages, m => m.Note.Contains($"bad frame length {length}"));
    }

    [Fact]
    public async Task Stopped_RefusesConnections_AndStoppingAgainDoesNothing()
    {
        await server.DisposeAsync();
        await server.DisposeAsync();

        using var late = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => late.ConnectAsync(server.Host, server.Port));
    }

    [Fact]
    public void SampleSchema_NamesTheIdsAndFieldsTheServerSpeaks()
    {
        var proto = File.ReadAllText(Path.Combine(RepositoryFolder.Root, "content", "Assets", "GameAsset", "Raw", "Proto", "game.proto"));
        var file = ReadSingleFile(ProtoCompiler.CompileToDescriptorSet(proto, "game.proto"));

        var ids = file.EnumTypes.Single(e => e.Name == "MsgId").Values.ToDictionary(v => v.Name, v => v.Number);
        Assert.Equal(DevGameSchema.LoginId, ids["LOGIN"]);
        Assert.Equal(DevGameSchema.HeartbeatId, ids["HEARTBEAT"]);
        string Fields(string message) =>
            string.Join(",", file.MessageTypes.Single(m => m.Name == message).Fields.InDeclarationOrder().Select(f => $"{f.Name}={f.FieldNumber}"));
        Assert.Equal("account=1,token=2,app_version=3", Fields("LoginRequest"));
        Assert.Equal("result=1,config_version=2,server_time=3", Fields("LoginReply"));
        Assert.Equal("client_time=1", Fields("HeartbeatRequest"));
        Assert.Equal("server_time=1", Fields("HeartbeatReply"));
    }

    /// <summary>The one file of a descriptor set (field 1, repeated), built into a descriptor.</summary>
    private static FileDescriptor ReadSingleFile(byte[] descriptorSet)
    {
        var input = new CodedInputStream(descriptorSet);
        var files = new List<ByteString>();
        for (uint tag; (tag = input.ReadTag()) != 0;)
        {
            if (WireFormat.GetTagFieldNumber(tag) == 1)
                files.Add(input.ReadBytes());
            else
                input.SkipLastField();
        }
        return Assert.Single(FileDescriptor.BuildFromByteStrings(files));
    }

    private async Task Send(byte[] bytes) => await Stream.WriteAsync(bytes);

    private Task<(int Length, int Id, int Sequence, byte[] Body)> ReadFrame() => GameFrameReader.ReadAsync(Stream);
}
