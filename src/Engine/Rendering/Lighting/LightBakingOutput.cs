namespace Engine;

/// <summary>What baking made of a light: whether it is baked, how, and which shadow-mask channel holds its occlusion (-1 none).</summary>
public struct LightBakingOutput
{
    public LightBakingOutput()
    {
    }

    public bool isBaked { get; set; }

    public LightmapBakeType lightmapBakeType { get; set; } = LightmapBakeType.Realtime;

    public MixedLightingMode mixedLightingMode { get; set; } = MixedLightingMode.IndirectOnly;

    public int occlusionMaskChannel { get; set; } = -1;

    public int probeOcclusionLightIndex { get; set; } = -1;
}
