using Engine;
using Engine.Assets;

namespace RenderTools.AnimInstance;

/// <summary>The record of one baked clip: its name, length, wrap mode and baked textures by name. Written by the baking tool.</summary>
public sealed partial class AnimBaker : DataAsset, ISaveCallbacks
{
    public string AnimName = "";
    public float Length;
    public WrapMode WrapMode;
    public AnimTexs AnimTex = new();

    public bool IsName(string name) => string.Equals(AnimName, name, StringComparison.Ordinal);

    public void OnBeforeSerialize() => AnimTex.OnBeforeSerialize();

    public void OnAfterDeserialize() => AnimTex.OnAfterDeserialize();
}
