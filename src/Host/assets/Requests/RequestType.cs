namespace MavScript.Asset;

/// <summary>The kinds of load request; <see cref="Asset"/> to <see cref="Editor"/> index the processor's lists.</summary>
public enum RequestType
{
    Start = -1,
    Asset = 0,
    Bundle = 1,
    Editor = 2,
    End = 3,
}
