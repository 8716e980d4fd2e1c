using System.Text;
using SimpleProto;

namespace Host.Tests.net.SimpleProto;

public class CRC32Tests
{
    [Fact]
    public void The_check_value_of_the_nine_digits_is_the_standard_one()
    {
        Assert.Equal(-873187034, CRC32.GetCRC32(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(unchecked((int)0xCBF43926), CRC32.GetCRC32(Encoding.ASCII.GetBytes("x123456789"), 1, 9));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_empty_range_gives_zero(int length)
    {
        Assert.Equal(0, CRC32.GetCRC32([1, 2, 3], 1, length));
    }

    [Fact]
    public void Single_steps_with_the_start_value_and_final_inversion_give_the_checksum()
    {
        var crc = -1;
        foreach (var b in Encoding.ASCII.GetBytes("123456789"))
            crc = CRC32.UpdateCRC32(b, crc);

        Assert.Equal(-873187034, ~crc);
    }

    [Fact]
    public void Scrambling_is_undone_with_the_same_key_only()
    {
        var plain = Encoding.ASCII.GetBytes("twelve bytes");
        var bytes = (byte[])plain.Clone();

        ProtoBufMessage.Encrypt(0x11223344, bytes, bytes.Length);
        var scrambled = (byte[])bytes.Clone();
        ProtoBufMessage.Decrypt(0x11223344, bytes, bytes.Length);
        ProtoBufMessage.Decrypt(0x11223345, scrambled, scrambled.Length);

        Assert.Equal(plain, bytes);
        Assert.NotEqual(plain, scrambled);
    }

    [Fact]
    public void The_first_block_is_xored_with_the_key_least_significant_byte_first_and_the_next_with_its_crc()
    {
        var bytes = new byte[8];

        ProtoBufMessage.Encrypt(0x04030201, bytes, 8);

        Assert.Equal(new byte[] { 1, 2, 3, 4 }, bytes[..4]);
        Assert.Equal(BitConverter.GetBytes(CRC32.GetCRC32([1, 2, 3, 4])), bytes[4..]);
    }

    [Fact]
    public void A_partial_block_is_refused()
    {
        Assert.Throws<ArgumentException>(() => ProtoBufMessage.Encrypt(1, new byte[6], 6));
    }
}
