namespace MavScript;

/// <summary>The state of a loaded unit: a bundle record or an editor asset record.</summary>
public enum AssetState
{
    Invalid = -1,
    Ready = 0,
    LoadComplete = 1,
    Waiting = 2,
    Loading = 3,
}
