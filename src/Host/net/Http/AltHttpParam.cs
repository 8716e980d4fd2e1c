/// <summary>One request of the alternative client queue: what to send, what to deliver, and the retries made so far.</summary>
public class AltHttpParam
{
    public const int MAX_RETRY_COUNT = 2;

    public string? Uri;
    public RequestDataType RequestDataType = RequestDataType.Text;
    public HttpMethod MethodType = HttpMethod.Get;
    public string? ContentType;
    public RequestFormData? FormData;
    public byte[]? RawData;

    /// <summary>The file being uploaded, open only while its request is in flight.</summary>
    public Stream? UploadStream;

    public int MaxRetryCount = MAX_RETRY_COUNT;
    public string? DownLoadSavePath;
    public string? UpLoadFilePath;
    public AltHttpManager.RequestCallback? RequestCallback;
    public AltHttpManager.OnUpLoadProgress? OnUpLoadProgress;
    public AltHttpManager.OnDownLoadProgress? OnDownLoadProgress;
    public object? Flag;

    /// <summary>The operation that made the request ("Get", "PostByJson", ...).</summary>
    public string? ErrorLog;

    private int _retryCount;

    /// <summary>A request needs an url and a callback; one without either is refused with a warning.</summary>
    public bool IsEffective()
    {
        if (!string.IsNullOrEmpty(Uri) && RequestCallback is not null)
            return true;
        Log.Warning("网络请求无效，请检查, url = " + Uri);
        return false;
    }

    public bool CanRetry() => _retryCount < MaxRetryCount;

    public void AddRetryCount() => _retryCount++;
}
