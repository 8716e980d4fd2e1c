using Engine;
using Vey.IO;

namespace Host.Tests.scripting.IO;

[Collection("log")]
public class CustomFileReaderTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("file-reader-");

    public void Dispose() => folder.Delete(true);

    public static TheoryData<byte[], byte[]> WholeSources => new()
    {
        { [0xEF, 0xBB, 0xBF], [0xEF, 0xBB, 0xBF] },
        { [0xEF, 0xBB, 0xBF, 0x41], [0x41] },
        { [0xEF, 0xBB, 0x41, 0x42], [0xEF, 0xBB, 0x41, 0x42] },
        { [0x41, 0xEF, 0xBB, 0xBF], [0x41, 0xEF, 0xBB, 0xBF] },
        { [], [] },
    };

    public static TheoryData<byte[], byte[]> Blocks => new()
    {
        { [0xEF, 0xBB, 0xBF], [] },
        { [0xEF, 0xBB], [0xEF, 0xBB] },
        { [0xEF, 0xBB, 0xBF, 0x41], [0x41] },
    };

    [Theory]
    [MemberData(nameof(WholeSources))]
    public void A_whole_file_drops_the_utf8_mark_only_when_it_has_at_least_four_bytes(byte[] content, byte[] expected)
    {
        var path = Path.Combine(folder.FullName, "chunk.lua");
        File.WriteAllBytes(path, content);

        Assert.True(CustomFileReader.ReadBytes(path, out var buffer, out var length));

        Assert.Same(CustomFileReader._ms.buffer, buffer);
        Assert.Equal(expected, buffer![..length]);
    }

    [Theory]
    [MemberData(nameof(WholeSources))]
    public void A_whole_stream_follows_the_file_rule_and_is_closed(byte[] content, byte[] expected)
    {
        var stream = new MemoryStream(content);

        Assert.True(CustomFileReader.ReadBytes(stream, out var buffer, out var length));

        Assert.Equal(expected, buffer![..length]);
        Assert.False(stream.CanRead);
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_drops_the_utf8_mark_when_it_has_more_than_two_bytes(byte[] block, byte[] expected)
    {
        Assert.True(CustomFileReader.ReadBytes(block.AsSpan(), out var buffer, out var length));

        Assert.Equal(expected, buffer![..length]);
    }

    [Fact]
    public void A_slice_keeps_the_mark_and_leaves_the_stream_open()
    {
        var stream = new MemoryStream([0x00, 0xEF, 0xBB, 0xBF, 0x41, 0x42]);

        Assert.True(CustomFileReader.ReadBytes(stream, 1, 4, out var buffer));

        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, buffer![..4]);
        Assert.Equal(4, CustomFileReader._ms.Length);
        Assert.True(stream.CanRead);
    }

    [Fact]
    public void Failures_log_an_error_whatever_the_switches_say_and_give_nothing()
    {
        var switches = (Log._isOpenLog, Log._isOpenError, Log._isOpenWarning);
        Log.SetLogSwitcher(false, false, false);
        try
        {
            using var log = new LogCapture();
            var missing = Path.Combine(folder.FullName, "missing.lua");

            Assert.False(CustomFileReader.ReadBytes(missing, out var fileBuffer, out var fileLength));
            Assert.False(CustomFileReader.ReadBytes(new MemoryStream([1, 2]), 1, 5, out var sliceBuffer));
            Assert.False(CustomFileReader.ReadBytes((Stream?)null, out var nullBuffer, out _));

            Assert.Equal((null, 0), (fileBuffer, fileLength));
            Assert.Null(sliceBuffer);
            Assert.Null(nullBuffer);
            Assert.Collection(log.Lines,
                line => Assert.Equal(("[FileLoader.ReadBytes] Read file failed, file path = " + missing, LogType.Error), line),
                line => Assert.StartsWith("[FileLoader.ReadBytes] Read stream exception : System.IO.EndOfStreamException", line.Condition));
        }
        finally
        {
            Log.SetLogSwitcher(switches._isOpenLog, switches._isOpenError, switches._isOpenWarning);
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, 3, 4, 0)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, 4, 4, 3)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, 3, 3, 3)]
    [InlineData(new byte[] { 0xEF, 0xBB }, 10, 3, 0)]
    public void The_mark_length_depends_on_the_head_and_the_whole_length(byte[] head, long total, int minimum, int expected)
    {
        Assert.Equal(expected, CustomFileReader.MarkLength(head, total, minimum));
    }
}
