namespace Engine.Networking;

public class UploadHandlerRaw : UploadHandler
{
    public UploadHandlerRaw(byte[] data)
    {
        this.data = data;
    }

    public byte[] data { get; }

    internal override HttpContent CreateContent(Action<long> onSent) => new ProgressContent(new MemoryStream(data, writable: false), onSent);
}
