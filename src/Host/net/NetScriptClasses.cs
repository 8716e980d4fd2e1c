using Engine.Networking;
using Lunet;
using Lunet.CSObjectWrap;
using Vey;

/// <summary>The networking classes that the scripts reach under "CS", registered before any script runs.</summary>
internal static class NetScriptClasses
{
    public static void Register()
    {
        LuaRegistry.Register(typeof(SocketManager),
            nameof(SocketManager.IsConnect), nameof(SocketManager.Update), nameof(SocketManager.OnAppPause),
            nameof(SocketManager.OnAppQuit), nameof(SocketManager.Connect), nameof(SocketManager.Disconnect),
            nameof(SocketManager.ForceDisconnect), nameof(SocketManager.ClearThread), nameof(SocketManager.doClose),
            nameof(SocketManager.Updatable), nameof(SocketManager.listSendError));
        LuaRegistry.RegisterRawMethod(typeof(SocketManager), nameof(SocketManager.SendMsg), SocketManagerWrap.SendMsgFunction);
        LuaRegistry.Register(typeof(HttpRequestUtils));
        LuaRegistry.Register(typeof(WebRequestManager));
        LuaRegistry.Register(typeof(NetWorkUtils));
        LuaRegistry.Register(typeof(NetWorkUtils.ServerPingResult));
        RegisterWebRequests();
    }

    /// <summary>The engine's web requests, so that the scripts can build their own for the script web-request queue.</summary>
    private static void RegisterWebRequests()
    {
        LuaRegistry.Register(typeof(WebRequest), ".ctor",
            nameof(WebRequest.Get), nameof(WebRequest.Post), nameof(WebRequest.Head), nameof(WebRequest.Put), nameof(WebRequest.Delete),
            nameof(WebRequest.url), nameof(WebRequest.method), nameof(WebRequest.timeout),
            nameof(WebRequest.SetRequestHeader), nameof(WebRequest.GetRequestHeader), nameof(WebRequest.GetResponseHeader),
            nameof(WebRequest.downloadHandler), nameof(WebRequest.uploadHandler),
            nameof(WebRequest.isDone), nameof(WebRequest.result), nameof(WebRequest.error), nameof(WebRequest.responseCode),
            nameof(WebRequest.isNetworkError), nameof(WebRequest.isHttpError), nameof(WebRequest.downloadedBytes),
            nameof(WebRequest.uploadedBytes), nameof(WebRequest.downloadProgress), nameof(WebRequest.uploadProgress),
            nameof(WebRequest.Abort), nameof(WebRequest.Dispose));
        LuaRegistry.Register(typeof(WebRequestResult));
        LuaRegistry.Register(typeof(WebRequestTexture), nameof(WebRequestTexture.GetTexture));
        LuaRegistry.Register(typeof(WebForm), ".ctor", nameof(WebForm.AddField), nameof(WebForm.AddBinaryData));
        LuaRegistry.Register(typeof(DownloadHandler), nameof(DownloadHandler.data), nameof(DownloadHandler.text));
        LuaRegistry.Register(typeof(DownloadHandlerBuffer), ".ctor", nameof(DownloadHandlerBuffer.data), nameof(DownloadHandlerBuffer.text));
        LuaRegistry.Register(typeof(UploadHandler), nameof(UploadHandler.contentType));
        LuaRegistry.Register(typeof(UploadHandlerRaw), ".ctor", nameof(UploadHandlerRaw.data));
    }
}
