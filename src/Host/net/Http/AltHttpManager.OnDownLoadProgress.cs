public partial class AltHttpManager
{
    /// <summary>Bytes received so far and expected in all, for the request's absolute url.</summary>
    public delegate void OnDownLoadProgress(string url, float curLength, float maxLength);
}
