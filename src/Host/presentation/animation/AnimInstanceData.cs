using Engine;

namespace RenderTools.AnimInstance;

/// <summary>What one timeline clip poses: a clip name and the speed its frames advance at.</summary>
public sealed class AnimInstanceData : PlayableBehaviour
{
    public float speed = 1f;
    public string playName = "idle";
}
