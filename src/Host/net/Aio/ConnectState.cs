namespace Aio;

public enum ConnectState
{
    Unconnected = 0,
    Connecting = 1,
    Connected = 2,
}
