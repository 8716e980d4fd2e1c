/// <summary>The state of the game link.</summary>
public enum ESocket
{
    Closed = 0,
    Connecting = 1,
    Connected = 2,
}
