public partial class AltHttpManager
{
    /// <summary>Bytes sent so far and to be sent in all, for the request's absolute url.</summary>
    public delegate void OnUpLoadProgress(string url, float curLength, float maxLength);
}
