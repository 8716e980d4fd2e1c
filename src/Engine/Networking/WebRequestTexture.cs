namespace Engine.Networking;

public static class WebRequestTexture
{
    public static WebRequest GetTexture(string url, bool nonReadable = false) =>
        new(url, WebRequest.kHttpVerbGET, new DownloadHandlerTexture(!nonReadable));
}
