namespace MavScript.Asset;

/// <summary>The state of a load request, and of an asset whose request is pending.</summary>
public enum LoadState
{
    None = 0,
    Waiting = 1,
    Loading = 2,
    Loaded = 3,
}
