namespace Engine.Networking;

/// <summary>The running side of a sent request: polled with <see cref="isDone"/>, or waited on where blocking is intended.</summary>
public sealed class WebRequestAsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request, Task transfer)
    {
        webRequest = request;
        Transfer = transfer;
    }

    public WebRequest webRequest { get; }

    internal Task Transfer { get; }

    /// <summary>A scheduling hint kept for callers that order their work by it.</summary>
    public int priority { get; set; }

    public bool isDone => webRequest.isDone;

    public float progress => webRequest.downloadProgress;

    /// <summary>Blocks the calling thread until the transfer ends; false when it did not end in time.</summary>
    public bool Wait(TimeSpan? timeout = null)
    {
        try
        {
            return timeout is { } limit ? Transfer.Wait(limit) : Transfer.Wait(Timeout.Infinite);
        }
        catch (AggregateException)
        {
            return true;
        }
    }
}
