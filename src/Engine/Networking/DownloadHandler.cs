namespace Engine.Networking;

/// <summary>Receives a response body on the transfer thread; its results are read on the main thread once the request is done.</summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Called before the first byte; <paramref name="partial"/> is true when the server answered a range request with 206.</summary>
    internal virtual void Begin(long? contentLength, bool partial)
    {
    }

    internal abstract void Receive(ReadOnlySpan<byte> bytes);

    /// <summary>Runs on the transfer thread after the last byte; a thrown error makes the request a data-processing failure.</summary>
    internal virtual void Complete()
    {
    }

    internal virtual void Abort()
    {
    }

    public virtual byte[]? data => null;

    public virtual string? text => data is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
