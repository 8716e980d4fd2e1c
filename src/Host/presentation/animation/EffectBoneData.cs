namespace RenderTools.AnimInstance;

/// <summary>The baked frames of one attachment point within one clip, one entry per frame.</summary>
public sealed class EffectBoneData
{
    public string boneName = "";
    public List<TransData> AnimBoneDataList = new();
}
