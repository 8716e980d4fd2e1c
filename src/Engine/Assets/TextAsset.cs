using System.Text;

namespace Engine;

/// <summary>A text or binary file from a bundle. <see cref="text"/> decodes the bytes as UTF-8 on first use, without a byte-order mark.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset()
        : this(Array.Empty<byte>())
    {
    }

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        data = Encoding.UTF8.GetBytes(text);
        decoded = text;
    }

    internal TextAsset(byte[] bytes) => data = bytes;

    public string text => decoded ??= Encoding.UTF8.GetString(WithoutBom(data));

    /// <summary>A copy of the file's bytes.</summary>
    public byte[] bytes => (byte[])data.Clone();

    public long dataSize => data.LongLength;

    internal byte[] rawBytes => data;

    public override string ToString() => text;

    private static ReadOnlySpan<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes;
}
