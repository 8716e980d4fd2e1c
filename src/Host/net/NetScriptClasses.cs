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
    }
}
