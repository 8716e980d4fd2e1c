namespace SimpleProto;

/// <summary>
/// Base of SimpleProto messages: a derived class declares its members with <see cref="ProtoBufAttribute"/> indexes
/// and converts to and from bytes and streams. <see cref="Encrypt"/> and <see cref="Decrypt"/> scramble bytes in
/// 4-byte blocks chained through the CRC-32 of the previous scrambled block; they obscure, they do not protect.
/// </summary>
public abstract class ProtoBufMessage
{
    private const int InitialCapacity = 256;
    private const int BlockSize = 4;

    /// <summary>The 32-bit length followed by the field records.</summary>
    public byte[] SerializeToBytes()
    {
        var stream = new OutStream(new Buffer(InitialCapacity));
        ToStream(stream);
        return stream.GetBuffer().buffer.AsSpan(0, stream.Offset).ToArray();
    }

    public void DeSerializeFromBytes(byte[] data) => FromStream(new InStream(new Buffer(data)));

    public void ToStream(OutStream stream) => ProtoBufSerializer.SaveStream(this, stream);

    public void FromStream(InStream stream) => ProtoBufSerializer.LoadStream(this, stream);

    /// <summary>Writes the message; the key is not used.</summary>
    public static void ToStream(OutStream stream, ProtoBufMessage message, uint key) => message.ToStream(stream);

    /// <summary>Reads into the message; the key is not used.</summary>
    public static void FromStream(InStream stream, ProtoBufMessage message, uint key) => message.FromStream(stream);

    public static void Encrypt(uint key, byte[] bytes, int length)
    {
        CheckBlocks(bytes, length);
        for (var offset = 0; offset < length; offset += BlockSize)
        {
            XorBlock(bytes, offset, key);
            key = unchecked((uint)CRC32.GetCRC32(bytes, offset, BlockSize));
        }
    }

    public static void Decrypt(uint key, byte[] bytes, int length)
    {
        CheckBlocks(bytes, length);
        for (var offset = 0; offset < length; offset += BlockSize)
        {
            var next = unchecked((uint)CRC32.GetCRC32(bytes, offset, BlockSize));
            XorBlock(bytes, offset, key);
            key = next;
        }
    }

    private static void XorBlock(byte[] bytes, int offset, uint key)
    {
        for (var i = 0; i < BlockSize; i++)
            bytes[offset + i] ^= (byte)(key >> (8 * i));
    }

    private static void CheckBlocks(byte[] bytes, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (length < 0 || length > bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(length));
        if (length % BlockSize != 0)
            throw new ArgumentException("The length must be a whole number of 4-byte blocks.", nameof(length));
    }
}
