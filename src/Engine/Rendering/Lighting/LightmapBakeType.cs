namespace Engine;

/// <summary>How a light reached the lightmaps: mixed (baked indirect, live direct), fully baked, or live only.</summary>
public enum LightmapBakeType
{
    Mixed = 1,
    Baked = 2,
    Realtime = 4,
}
