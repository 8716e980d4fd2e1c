using Engine;

/// <summary>A slow-motion clip: the timeline speed it asks for.</summary>
public class BulletTime : PlayableBehaviour
{
    public float _time = 1f;
}
