public partial class HttpRequestModule
{
    public enum RequestType
    {
        Get = 0,
        PostForm = 1,
        PostRawData = 2,
        PostJson = 3,
    }
}
