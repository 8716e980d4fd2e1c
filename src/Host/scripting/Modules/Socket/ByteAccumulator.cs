namespace Lunet.Modules.Socket;

/// <summary>A growable byte run reused across receive calls, so a received line costs no managed allocation.</summary>
internal sealed class ByteAccumulator
{
    private const int KeptSize = 1 << 20;

    private byte[] bytes = new byte[1024];

    public int Count { get; private set; }

    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Count);

    public void Clear()
    {
        if (bytes.Length > KeptSize)
            bytes = new byte[1024];
        Count = 0;
    }

    public void Add(byte b)
    {
        if (Count == bytes.Length)
            Grow(Count + 1);
        bytes[Count++] = b;
    }

    public void Add(ReadOnlySpan<byte> run)
    {
        if (Count + run.Length > bytes.Length)
            Grow(Count + run.Length);
        run.CopyTo(bytes.AsSpan(Count));
        Count += run.Length;
    }

    private void Grow(int needed)
    {
        Array.Resize(ref bytes, Math.Max(needed, bytes.Length * 2));
    }
}
