namespace Engine.Networking;

/// <summary>The body of a request: raw bytes or a file, with its content type.</summary>
public abstract class UploadHandler : IDisposable
{
    public string? contentType { get; set; }

    internal abstract HttpContent CreateContent(Action<long> onSent);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
