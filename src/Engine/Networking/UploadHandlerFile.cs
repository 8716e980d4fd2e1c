namespace Engine.Networking;

/// <summary>Sends a file as the body; the file is opened when the request is sent and closed with the transfer.</summary>
public class UploadHandlerFile : UploadHandler
{
    public UploadHandlerFile(string path)
    {
        this.path = path;
    }

    public string path { get; }

    internal override HttpContent CreateContent(Action<long> onSent) =>
        new ProgressContent(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), onSent);
}
