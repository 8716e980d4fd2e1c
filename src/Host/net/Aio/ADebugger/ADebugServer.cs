namespace ADebugger;

/// <summary>
/// The debug console's settings, for the code that creates the <see cref="AServer"/>. It has no behaviour of its own.
/// The console has no login, so it listens on the loopback address unless told otherwise.
/// </summary>
public class ADebugServer
{
    public int ClientCount = 0;

    public int Port = 13010;

    public bool SendLog = true;

    public string BindAddress = AServer.DefaultBindAddress;
}
