namespace Engine;

/// <summary>Which way a line's ribbon faces: towards the camera, or along its object's z axis.</summary>
public enum LineAlignment
{
    View = 0,
    TransformZ = 1,
}
