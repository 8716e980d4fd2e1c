namespace Engine;

/// <summary>Whether a renderer casts shadows: not, one-sided, from both faces, or only its shadow without itself.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
