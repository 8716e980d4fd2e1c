namespace Engine.Networking;

/// <summary>Keeps the whole body in memory.</summary>
public class DownloadHandlerBuffer : DownloadHandler
{
    private readonly MemoryStream body = new();
    private byte[]? completed;

    internal override void Begin(long? contentLength, bool partial)
    {
        body.SetLength(0);
        if (contentLength is > 0 and < int.MaxValue)
            body.Capacity = (int)contentLength.Value;
    }

    internal override void Receive(ReadOnlySpan<byte> bytes) => body.Write(bytes);

    internal override void Complete() => completed = body.ToArray();

    public override byte[]? data => completed;
}
