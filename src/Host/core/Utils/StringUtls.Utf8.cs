using System.Text;
using Engine;

public static partial class StringUtls
{
    /// <summary>
    /// The text's UTF-8 encoding in a buffer borrowed from <see cref="StreamBufferPool"/> (only the first
    /// <paramref name="count"/> bytes count); give it back with <see cref="ReleaseUTF8Bytes"/>. Empty text gives the shared empty array.
    /// </summary>
    public static byte[] GetUTF8Bytes(string? text, out int count)
    {
        count = string.IsNullOrEmpty(text) ? 0 : Encoding.UTF8.GetByteCount(text);
        if (count == 0)
            return [];
        var buffer = StreamBufferPool.GetBuffer(count);
        Encoding.UTF8.GetBytes(text!, buffer);
        return buffer;
    }

    /// <summary>Returns a borrowed buffer to the pool and clears the caller's reference; absent or empty buffers are left alone.</summary>
    public static void ReleaseUTF8Bytes(ref byte[]? bytes)
    {
        if (bytes is not { Length: > 0 })
            return;
        StreamBufferPool.RecycleBuffer(bytes);
        bytes = null;
    }

    /// <summary>The text's UTF-8 encoding in native memory, exactly as long as the encoding; the caller owns it and disposes it.</summary>
    public static NativeArray<byte> GetUTF8Bytes(string? text)
    {
        var bytes = new NativeArray<byte>(string.IsNullOrEmpty(text) ? 0 : Encoding.UTF8.GetByteCount(text));
        if (bytes.Length > 0)
            Encoding.UTF8.GetBytes(text!, bytes.AsSpan());
        return bytes;
    }
}
