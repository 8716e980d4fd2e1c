using System.Buffers.Binary;
using Tools;

namespace Host.Tests.Tools;

/// <summary>Reads one game-link frame off a stream as a client would, within a time limit.</summary>
public static class GameFrameReader
{
    public static async Task<(int Length, int Id, int Sequence, byte[] Body)> ReadAsync(Stream stream)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var header = new byte[DevGameServer.HeaderLength];
        await stream.ReadExactlyAsync(header, timeout.Token);
        var length = BinaryPrimitives.ReadInt32BigEndian(header);
        var body = new byte[length - 10];
        await stream.ReadExactlyAsync(body, timeout.Token);
        return (length, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(6)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(10)), body);
    }
}
