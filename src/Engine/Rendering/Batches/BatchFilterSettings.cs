namespace Engine;

/// <summary>How a range of batch draws is filtered: its layer (for cameras' culling masks) and its shadow settings.</summary>
public struct BatchFilterSettings
{
    public int layer;
    public uint renderingLayerMask;
    public ShadowCastingMode shadowCastingMode;
    public bool receiveShadows;
    public bool staticShadowCaster;
    public bool allDepthSorted;
}
