namespace Engine;

/// <summary>Lightmaps with colour only, or with a direction texture beside each.</summary>
public enum LightmapsMode
{
    NonDirectional = 0,
    CombinedDirectional = 1,
}
