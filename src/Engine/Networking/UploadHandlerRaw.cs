namespace Engine.Networking;

/// <summary>A body of raw bytes: a managed array, or a native block that the handler may take over.</summary>
public class UploadHandlerRaw : UploadHandler
{
    private readonly byte[]? bytes;
    private readonly NativeUploadBody? native;

    public UploadHandlerRaw(byte[] data)
    {
        bytes = data;
    }

    /// <summary>
    /// Sends <paramref name="data"/> as it is, without copying it. With <paramref name="transferOwnership"/> the handler
    /// frees the block when it is disposed (after any transfer reading it); otherwise the caller keeps it alive and frees it.
    /// </summary>
    public UploadHandlerRaw(NativeArray<byte> data, bool transferOwnership)
    {
        native = new NativeUploadBody(data, transferOwnership);
    }

    /// <summary>The body; for a native block, a copy of it.</summary>
    public byte[] data => bytes ?? native!.ToArray();

    internal override HttpContent CreateContent(Action<long> onSent) =>
        new ProgressContent(bytes is not null ? new MemoryStream(bytes, writable: false) : native!.OpenRead(), onSent);

    public override void Dispose()
    {
        native?.Release();
        base.Dispose();
    }
}
