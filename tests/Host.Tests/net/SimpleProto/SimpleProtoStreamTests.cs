using SimpleProto;
using Buffer = SimpleProto.Buffer;

namespace Host.Tests.net.SimpleProto;

[Collection("log")]
public class SimpleProtoStreamTests
{
    [Fact]
    public void Primitives_are_little_endian_and_read_back()
    {
        var output = new OutStream(new Buffer(1));
        output.Write(true);
        output.Write((short)-2);
        output.Write(0x01020304);
        output.Write(-3L);
        output.Write(1f);
        output.Write(-1d);
        output.Write("hé");
        output.Write(new byte[] { 9 });

        Assert.Equal(
            "01" + "FEFF" + "04030201" + "FDFFFFFFFFFFFFFF" + "0000803F" + "000000000000F0BF" + "03000000" + "68C3A9" + "00" + "01000000" + "09",
            Convert.ToHexString(output.GetBuffer().buffer, 0, output.Offset));

        var input = new InStream(output.GetBuffer());
        input.Read(out bool flag);
        input.Read(out short small);
        input.Read(out int number);
        input.Read(out long big);
        input.Read(out float single);
        input.Read(out double real);
        input.Read(out string text);
        input.Read(out byte[] bytes);
        Assert.Equal((true, (short)-2, 0x01020304, -3L, 1f, -1d, "hé"), (flag, small, number, big, single, real, text));
        Assert.Equal(new byte[] { 9 }, bytes);
        Assert.Equal(0, input.BytesLeft);
    }

    [Fact]
    public void A_read_past_the_end_fails_and_keeps_the_position()
    {
        var input = new InStream(new Buffer(new byte[] { 1, 2, 3 }));
        input.Skip(1);

        Assert.False(input.Skip(3));
        Assert.Throws<EndOfStreamException>(() => input.Read(out int _));
        Assert.Equal(1, input.Offset);
    }

    [Fact]
    public void The_buffer_doubles_its_capacity_and_tracks_its_length()
    {
        var buffer = new Buffer(3);

        buffer.ExpandTo(7);
        Assert.Equal((12, 7), (buffer.capcity, buffer.length));

        buffer.ReduceSize(2);
        buffer.ExpandTo(1);
        Assert.Equal(2, buffer.length);
    }

    [Fact]
    public void The_bit_converter_writes_little_endian_at_the_index()
    {
        var bytes = new byte[6];

        SimpleBitConverter.GetBytes(0x0A0B0C0D, bytes, 1);

        Assert.Equal(new byte[] { 0, 0x0D, 0x0C, 0x0B, 0x0A, 0 }, bytes);
        Assert.Equal(0x0A0B0C0D, SimpleBitConverter.ToInt(bytes, 1));
        Assert.Same(bytes, SimpleBitConverter.ReverseOrder(bytes, 0, 6));
    }
}
