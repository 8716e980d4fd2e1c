namespace Engine;

/// <summary>What a mixed light baked besides indirect light.</summary>
public enum MixedLightingMode
{
    IndirectOnly = 0,
    Subtractive = 1,
    Shadowmask = 2,
}
