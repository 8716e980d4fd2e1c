namespace MavScript;

/// <summary>Where a bundle lives: fetched on demand, or shipped with the app and kept current by the start-up update.</summary>
public enum ABPosEnum
{
    DynamicAB = 1,
    StaticAB = 2,
}
