using System.Numerics;
using Engine;

/// <summary>Lays the waypoints of a camera rig path on a circle (or an arc) in the object's local y-z plane.</summary>
public class CameraRigPathShape : Behaviour
{
    public SmoothPath? path;
    public int points = 16;
    public float radius = 5f;
    public float startAngle;
    public float endAngle = 360f;
    public SmoothPath.Waypoint[] m_Waypoints = [];

    public void Apply()
    {
        path ??= GetComponent<SmoothPath>();
        var half = radius / 2f;
        m_Waypoints = new SmoothPath.Waypoint[points];
        for (var i = 0; i < points; i++)
        {
            var angle = (startAngle + i * (endAngle - startAngle) / points) * Mathf.Deg2Rad;
            m_Waypoints[i] = new SmoothPath.Waypoint(new Vector3(0f, -half * MathF.Sin(angle), half * MathF.Cos(angle)), 0f);
        }

        if (path is null)
            return;
        path.waypoints = m_Waypoints;
        path.InvalidateDistanceCache();
    }
}
