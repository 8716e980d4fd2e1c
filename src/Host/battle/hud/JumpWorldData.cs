using Engine;

namespace Vey.HUD;

/// <summary>One floating item's request: the target, the number and the height offset.</summary>
public struct JumpWorldData
{
    public Transform? target;
    public int number;
    public float offsetY;

    public JumpWorldData(Transform? target, int number, float offsetY)
    {
        this.target = target;
        this.number = number;
        this.offsetY = offsetY;
    }
}
