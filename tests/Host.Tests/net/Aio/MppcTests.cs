using System.Text;
using Aio;

namespace Host.Tests.net.Aio;

// The root namespace Utils of the host's utilities would otherwise hide the Aio toolkit's class of that name.
using Utils = global::Aio.Utils;

public class MppcTests
{
    private static byte[] Compressed(byte[] data) => new Compress().Final(new Octets(data)).GetBytes();

    [Fact]
    public void Repeats_become_one_copy_and_the_block_ends_with_the_end_code()
    {
        // a, b, c as literals; copy offset 3 length 9 (1111 000011, 110 001); end code 1111 000000 and 6 zero bits.
        var output = Compressed(Encoding.ASCII.GetBytes("abcabcabcabc"));

        Assert.Equal("616263f0f1f000", Convert.ToHexString(output).ToLowerInvariant());
    }

    [Fact]
    public void The_end_code_of_the_data_waits_in_the_decompressor_while_every_byte_is_delivered()
    {
        var decompress = new Decompress();

        var first = decompress.Update(new Octets(Utils.HexStringToBytes("616263f0f1f000"))).GetBytes();
        Assert.Equal("abcabcabcabc", Encoding.ASCII.GetString(first));
        Assert.Equal(2, decompress.PendingBytes);

        var second = decompress.Update(new Octets(Compressed(Encoding.ASCII.GetBytes("xyz")))).GetBytes();
        Assert.Equal("xyz", Encoding.ASCII.GetString(second));
    }

    [Fact]
    public void Final_of_nothing_emits_no_block()
    {
        var empty = new Octets();

        Assert.Same(empty, new Compress().Final(empty));
        Assert.Equal(0, empty.Count);
    }

    [Fact]
    public void High_bytes_that_do_not_repeat_take_nine_bits_each()
    {
        var data = Enumerable.Range(0x80, 128).Select(i => (byte)i).ToArray();

        var output = Compressed(data);

        Assert.Equal((128 * 9 + 10 + 7) / 8, output.Length);
        Assert.Equal(data, new Decompress().Update(new Octets(output)).GetBytes());
    }

    [Fact]
    public void Update_holds_data_until_the_history_fills()
    {
        var compress = new Compress();

        Assert.Equal(0, compress.Update(new Octets(new byte[100])).Count);
        Assert.NotEqual(0, compress.Update(new Octets(new byte[8092])).Count);
    }

    public static TheoryData<int, int, int> Streams => new()
    {
        // seed, total bytes, largest write
        { 1, 3000, 7 },
        { 2, 40000, 900 },
        { 3, 20000, 9000 },
        { 4, 70000, 20000 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Random_streams_round_trip_across_many_writes_and_history_restarts(int seed, int total, int largestWrite)
    {
        var random = new Random(seed);
        var data = SemiRepeatingData(random, total);
        var compress = new Compress();
        var decompress = new Decompress();
        var delivered = new List<byte>();

        for (var offset = 0; offset < data.Length;)
        {
            var size = Math.Min(random.Next(1, largestWrite + 1), data.Length - offset);
            var compressed = compress.Final(new Octets(data, offset, size)).GetBytes();
            offset += size;
            foreach (var chunk in Chunks(compressed, random))
                delivered.AddRange(decompress.Update(new Octets(chunk)).GetBytes());
            Assert.Equal(offset, delivered.Count);
        }

        Assert.Equal(data, delivered.ToArray());
    }

    [Fact]
    public void Feeding_one_byte_at_a_time_gives_what_one_call_gives()
    {
        var data = SemiRepeatingData(new Random(5), 12000);
        var compressed = new Compress().Final(new Octets(data)).GetBytes();
        var bytewise = new Decompress();
        var delivered = new List<byte>();

        foreach (var b in compressed)
            delivered.AddRange(bytewise.Update(new Octets([b])).GetBytes());

        Assert.Equal(new Decompress().Update(new Octets(compressed)).GetBytes(), delivered.ToArray());
        Assert.Equal(data, delivered.ToArray());
    }

    private static readonly Dictionary<string, Action<MppcBitWriter>> MalformedCodes = new()
    {
        ["copy before the start of the history"] = w => w.Write(0x3C5, 10),
        ["copy past the end of the history"] = w =>
        {
            w.Write(0x61, 8);
            w.Write(0x62, 8);
            w.Write(0x3C1, 10);
            w.Write(0xFFE, 12);
            w.Write(0xFFF, 12);
        },
        ["length code of twelve one-bits"] = w =>
        {
            w.Write(0x61, 8);
            w.Write(0x3C1, 10);
            w.Write(0xFFF, 12);
        },
    };

    [Theory]
    [InlineData("copy before the start of the history")]
    [InlineData("copy past the end of the history")]
    [InlineData("length code of twelve one-bits")]
    public void Input_no_compressor_produces_raises(string malformed)
    {
        var writer = new MppcBitWriter();
        MalformedCodes[malformed](writer);
        writer.Write(0x3C0, 10);
        writer.AlignToByte();
        writer.Write(0, 16);
        var input = new Octets(writer.Output, 0, writer.Length);

        var error = Assert.Throws<InvalidDataException>(() => new Decompress().Update(input));
        Assert.StartsWith("MPPC", error.Message);
    }

    [Fact]
    public void A_literal_past_the_end_of_the_history_raises()
    {
        var writer = new MppcBitWriter();
        for (var i = 0; i <= 8192; i++)
            writer.Write(0x61, 8);
        writer.Write(0, 16);

        Assert.Throws<InvalidDataException>(() => new Decompress().Update(new Octets(writer.Output, 0, writer.Length)));
    }

    private static byte[] SemiRepeatingData(Random random, int length)
    {
        var data = new byte[length];
        for (var i = 0; i < length;)
        {
            if (i > 16 && random.Next(3) == 0)
            {
                var back = random.Next(1, Math.Min(i, 8000) + 1);
                var run = Math.Min(random.Next(3, 300), length - i);
                for (var k = 0; k < run; k++, i++)
                    data[i] = data[i - back];
            }
            else
            {
                data[i++] = (byte)random.Next(256);
            }
        }
        return data;
    }

    private static IEnumerable<byte[]> Chunks(byte[] bytes, Random random)
    {
        for (var offset = 0; offset < bytes.Length;)
        {
            var size = Math.Min(random.Next(1, 64), bytes.Length - offset);
            yield return bytes.AsSpan(offset, size).ToArray();
            offset += size;
        }
    }
}
