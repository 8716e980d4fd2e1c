using System.Numerics;

namespace RenderTools.AnimInstance;

/// <summary>One baked frame of an attachment point: its local position and Euler angles (degrees); the scale is not applied.</summary>
public struct TransData
{
    public Vector3 pos;
    public Vector3 rot;
    public Vector3 scale;

    public TransData(Vector3 pos, Vector3 rot, Vector3 scale)
    {
        this.pos = pos;
        this.rot = rot;
        this.scale = scale;
    }
}
