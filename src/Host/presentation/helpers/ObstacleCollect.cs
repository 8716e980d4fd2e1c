using System.Numerics;
using Engine;
using Engine.Crowd;

/// <summary>
/// Registers the box colliders under its object as crowd obstacles, from their world x and z extents (the agents map
/// simulator coordinates to world x and y; a scene that uses both settles on one convention).
/// </summary>
public class ObstacleCollect : Behaviour
{
    protected override void Awake()
    {
        foreach (var box in GetComponentsInChildren<BoxCollider>())
            CrowdSimulator.Instance.AddObstacle(Outline(box));
    }

    private static Vector2[] Outline(BoxCollider box)
    {
        var centre = box.transform.position;
        var half = box.size * box.transform.lossyScale / 2f;
        float xMin = centre.X - half.X, xMax = centre.X + half.X, zMin = centre.Z - half.Z, zMax = centre.Z + half.Z;
        return [new(xMax, zMax), new(xMin, zMax), new(xMin, zMin), new(xMax, zMin)];
    }
}
