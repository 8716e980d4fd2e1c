using System.Security.Cryptography;
using com.framework.core;

namespace Host.Tests.core.Native;

public sealed class Md5Tests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("md5-tests").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(1000, 0u)]
    [InlineData(1000, 100u)]
    [InlineData(1000, 999u)]
    [InlineData(1000, 1000u)]
    [InlineData(1000, 2000u)]
    [InlineData(0, 0u)]
    [InlineData(25000, 0u)] // three chunks: 10,240 + 10,240 + 4,520
    [InlineData(25000, 10240u)]
    public void File_digest_covers_the_bytes_from_the_offset(int size, uint offset)
    {
        byte[] content = Pattern(size);
        string path = WriteFile(content);

        string expected = HexOf(content.AsSpan((int)Math.Min(offset, (uint)size)));
        Assert.Equal(expected, NativeBridge.FileToMd5(path, offset));

        var result = new byte[33];
        NativeBridge.file_to_md5(path, offset, result);
        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(result, 0, 32));
        Assert.Equal(0, result[32]);
    }

    [Fact]
    public void File_digest_of_a_directory_or_absent_path_is_empty()
    {
        Assert.Equal("", NativeBridge.FileToMd5(_folder));
        Assert.Equal("", NativeBridge.FileToMd5(Path.Combine(_folder, "absent.bin")));
    }

    [Fact]
    public void Native_file_digest_of_an_unreadable_path_is_the_digest_of_no_bytes()
    {
        var result = new byte[40];
        NativeBridge.file_to_md5(_folder, 0, result);
        Assert.Equal(HexOf([]), System.Text.Encoding.ASCII.GetString(result, 0, 32));
    }

    [Theory]
    [InlineData(0u, 10, 0, 10)]
    [InlineData(4u, 10, 4, 6)]
    [InlineData(10u, 10, 0, 0)]
    [InlineData(0u, 0, 0, 0)]
    public void Buffer_digest_hashes_the_slice_and_leaves_the_array_alone(uint offset, int length, int sliceStart, int sliceLength)
    {
        byte[] data = Pattern(16);
        byte[] before = (byte[])data.Clone();

        string md5 = NativeBridge.BufferToMd5(data, offset, length);

        Assert.Equal(HexOf(before.AsSpan(sliceStart, sliceLength)), md5);
        Assert.Equal(before, data);
    }

    [Fact]
    public void Buffer_digest_rejects_bad_arguments()
    {
        Assert.Equal("", NativeBridge.BufferToMd5(null, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeBridge.BufferToMd5(new byte[4], 0, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeBridge.BufferToMd5(new byte[16], 0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeBridge.BufferToMd5(new byte[16], 3, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeBridge.BufferToMd5(new byte[16], uint.MaxValue, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeBridge.BufferToMd5(new byte[16], 20, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => NativeBridge.buffer_to_md5(new byte[4], 5, new byte[33]));
        Assert.Throws<ArgumentException>(() => NativeBridge.buffer_to_md5(new byte[4], 4, new byte[32]));
    }

    [Fact]
    public void Native_buffer_digest_hashes_the_first_bytes()
    {
        byte[] data = Pattern(300);
        var result = new byte[33];
        NativeBridge.buffer_to_md5(data, 200, result);
        Assert.Equal(HexOf(data.AsSpan(0, 200)), System.Text.Encoding.ASCII.GetString(result, 0, 32));
        Assert.Equal(0, result[32]);
    }

    [Fact]
    public void Threads_do_not_share_result_buffers()
    {
        byte[][] inputs = Enumerable.Range(1, 16).Select(Pattern).ToArray();
        string[] expected = inputs.Select(i => HexOf(i)).ToArray();
        var actual = new string[inputs.Length];

        Parallel.For(0, inputs.Length, i =>
        {
            for (int round = 0; round < 200; round++)
                actual[i] = NativeBridge.BufferToMd5(inputs[i], 0, inputs[i].Length);
        });

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Existence_test_holds_for_files_and_directories()
    {
        string file = WriteFile([1, 2, 3]);
        Assert.True(NativeBridge.is_file_exists(file));
        Assert.True(NativeBridge.IsFileExists(_folder));
        Assert.False(NativeBridge.is_file_exists(Path.Combine(_folder, "absent")));
        Assert.False(NativeBridge.is_file_exists(""));
    }

    private static byte[] Pattern(int size)
    {
        var bytes = new byte[size];
        for (int i = 0; i < size; i++)
            bytes[i] = (byte)(i % 256);
        return bytes;
    }

    private static string HexOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private string WriteFile(byte[] content)
    {
        string path = Path.Combine(_folder, $"{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(path, content);
        return path;
    }
}
