namespace Aio;

/// <summary>Which received messages the link dispatches.</summary>
public enum NetMode
{
    ProcessAll = 0,
    ProcessOnly = 1,
    ProcessPause = 2,
}
