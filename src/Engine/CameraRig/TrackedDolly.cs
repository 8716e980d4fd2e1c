using System.Numerics;

namespace Engine;

/// <summary>
/// Places its object's virtual camera on a <see cref="SmoothPath"/> at <see cref="pathPosition"/> each LateUpdate
/// (before the brain reads it), plus <see cref="pathOffset"/> in the path's roll frame. With auto-dolly on, the
/// position follows the point of the path nearest the virtual camera's follow target.
/// </summary>
public sealed class TrackedDolly : Behaviour
{
    public SmoothPath? path { get; set; }

    public float pathPosition { get; set; }

    public SmoothPath.PositionUnits positionUnits { get; set; } = SmoothPath.PositionUnits.PathUnits;

    public Vector3 pathOffset { get; set; }

    public bool autoDollyEnabled { get; set; }

    /// <summary>Added to the nearest path position (in path units) while auto-dolly is on.</summary>
    public float autoDollyPositionOffset { get; set; }

    protected internal override void LateUpdate()
    {
        if (path is null || !path.IsAlive())
            return;
        if (autoDollyEnabled && GetComponent<VirtualCamera>()?.follow is { } target && target.IsAlive())
        {
            pathPosition = path.FindClosestPoint(target.position) + autoDollyPositionOffset;
            positionUnits = SmoothPath.PositionUnits.PathUnits;
        }

        var roll = path.EvaluateRoll(pathPosition, positionUnits);
        var frame = path.transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad);
        transform.position = path.EvaluatePosition(pathPosition, positionUnits) + Vector3.Transform(pathOffset, frame);
    }
}
