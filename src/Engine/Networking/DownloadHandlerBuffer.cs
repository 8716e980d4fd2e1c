namespace Engine.Networking;

/// <summary>Keeps the whole body in memory.</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    // The declared length is the server's claim, not bytes in hand: the buffer grows as bytes arrive beyond this.
    private const int MaxInitialCapacity = 1024 * 1024;

    private readonly MemoryStream body = new();
    private byte[]? completed;

    internal override void Begin(long? contentLength, bool partial)
    {
        body.SetLength(0);
        if (contentLength is > 0)
            body.Capacity = (int)Math.Min(contentLength.Value, MaxInitialCapacity);
    }

    internal override void Receive(ReadOnlySpan<byte> bytes) => body.Write(bytes);

    internal override void Complete() => completed = body.ToArray();

    public override byte[]? data => completed;
}
