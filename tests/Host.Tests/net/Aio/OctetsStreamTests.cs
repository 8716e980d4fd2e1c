using Aio;

namespace Host.Tests.net.Aio;

// The root namespace Utils of the host's utilities would otherwise hide the Aio toolkit's class of that name.
using Utils = global::Aio.Utils;

public class OctetsStreamTests
{
    [Theory]
    [InlineData(0, "00")]
    [InlineData(0x7F, "7f")]
    [InlineData(0x80, "8080")]
    [InlineData(0x3FFF, "bfff")]
    [InlineData(0x4000, "c0004000")]
    [InlineData(0x1FFFFFFF, "dfffffff")]
    [InlineData(0x20000000, "e020000000")]
    [InlineData(int.MaxValue, "e07fffffff")]
    [InlineData(-1, "e0ffffffff")]
    public void Compact_size_takes_its_boundary_form_and_reads_back(int size, string hex)
    {
        var stream = new OctetsStream().MarshalSize(size);

        Assert.Equal(hex, stream.Data.ToHexString());
        Assert.Equal(hex.Length / 2, OctetsStream.CompactSizeLength(size));
        Assert.Equal(size, stream.UnmarshalSize());
        Assert.True(stream.Eos);
    }

    [Fact]
    public void Five_byte_marker_ignores_its_low_bits()
    {
        var stream = new OctetsStream(new Octets(Utils.HexStringToBytes("e700000123")));

        Assert.Equal(0x123, stream.UnmarshalSize());
    }

    public static TheoryData<string, Action<OctetsStream>, Func<OctetsStream, object>, object> Values => new()
    {
        { "01", s => s.MarshalBool(true), s => s.UnmarshalBool(), true },
        { "ff", s => s.MarshalByte(0xFF), s => s.UnmarshalByte(), (byte)0xFF },
        { "80", s => s.MarshalSbyte(-128), s => s.UnmarshalSbyte(), (sbyte)-128 },
        { "fffe", s => s.MarshalShort(-2), s => s.UnmarshalShort(), (short)-2 },
        { "1234", s => s.MarshalUshort(0x1234), s => s.UnmarshalUshort(), (ushort)0x1234 },
        { "fffffffe", s => s.MarshalInt(-2), s => s.UnmarshalInt(), -2 },
        { "89abcdef", s => s.MarshalUint(0x89ABCDEF), s => s.UnmarshalUint(), 0x89ABCDEFu },
        { "8000000000000001", s => s.MarshalLong(long.MinValue + 1), s => s.UnmarshalLong(), long.MinValue + 1 },
        { "0102030405060708", s => s.MarshalUlong(0x0102030405060708), s => s.UnmarshalUlong(), 0x0102030405060708UL },
        { "3f800000", s => s.MarshalFloat(1f), s => s.UnmarshalFloat(), 1f },
        { "3ff0000000000000", s => s.MarshalDouble(1d), s => s.UnmarshalDouble(), 1d },
        { "0441004200", s => s.MarshalString("AB"), s => s.UnmarshalString(), "AB" },
        { "03010203", s => s.MarshalBytes([1, 2, 3]), s => Convert.ToHexString(s.UnmarshalBytes()), "010203" },
        { "020a0b", s => s.MarshalOctets(new Octets([0x0A, 0x0B])), s => s.UnmarshalOctets().ToHexString(), "0a0b" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_big_endian_and_round_trip(string hex, Action<OctetsStream> write, Func<OctetsStream, object> read, object expected)
    {
        var stream = new OctetsStream();
        write(stream);

        Assert.Equal(hex, stream.Data.ToHexString());
        Assert.Equal(expected, read(stream));
        Assert.True(stream.Eos);
    }

    [Fact]
    public void Only_the_byte_one_reads_as_true()
    {
        Assert.False(new OctetsStream(new Octets([2])).UnmarshalBool());
    }

    public static TheoryData<string, Func<OctetsStream, object>> TruncatedReads => new()
    {
        { "", s => s.UnmarshalByte() },
        { "", s => s.UnmarshalSize() },
        { "01", s => s.UnmarshalShort() },
        { "010203", s => s.UnmarshalInt() },
        { "01020304050607", s => s.UnmarshalLong() },
        { "010203", s => s.UnmarshalFloat() },
        { "80", s => s.UnmarshalSize() },
        { "c00000", s => s.UnmarshalSize() },
        { "050102", s => s.UnmarshalBytes() },
        { "0441", s => s.UnmarshalString() },
        { "8005", s => s.UnmarshalOctets() },
        { "e0ffffffff00", s => s.UnmarshalBytes() },
    };

    [Theory]
    [MemberData(nameof(TruncatedReads))]
    public void Reading_past_the_end_raises_and_keeps_the_position(string hex, Func<OctetsStream, object> read)
    {
        var stream = new OctetsStream(new Octets(Utils.HexStringToBytes(hex)));
        var before = stream.Position;

        Assert.Throws<MarshalException>(() => read(stream));
        Assert.Equal(before, stream.Position);
    }

    [Fact]
    public void Rollback_returns_to_the_mark_of_a_read_transaction()
    {
        var stream = new OctetsStream().MarshalInt(7).MarshalInt(8);
        var mark = stream.Begin();
        stream.UnmarshalInt();

        stream.Rollback(mark);

        Assert.Equal(7, stream.UnmarshalInt());
    }

    [Fact]
    public void Reset_shrinks_a_used_stream_but_keeps_an_empty_one()
    {
        var used = new OctetsStream(5000).MarshalInt(1);
        var empty = new OctetsStream(5000);

        used.Reset();
        empty.Reset();

        Assert.Equal((0, 128), (used.Data.Count, used.Data.Capacity));
        Assert.Equal(8192, empty.Data.Capacity);
    }
}
