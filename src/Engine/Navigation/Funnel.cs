using System.Numerics;

namespace Engine.Navigation;

/// <summary>Pulls a path through a row of portals tight (the funnel over the ground plane, x and z); corners keep their heights.</summary>
internal static class Funnel
{
    /// <summary>The ground-plane cross product: positive when <paramref name="b"/> lies left of <paramref name="a"/> seen from above.</summary>
    public static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    public static List<Vector3> Pull(Vector3 start, Vector3 end, List<(Vector3 left, Vector3 right)> portals)
    {
        var points = new List<Vector3> { start };
        var apex = start;
        var left = portals[0].left;
        var right = portals[0].right;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portals.Count; i++)
        {
            var (nextLeft, nextRight) = portals[i];
            if (Cross(right - apex, nextRight - apex) >= 0f)
            {
                if (Same(apex, right) || Cross(left - apex, nextRight - apex) < 0f)
                {
                    right = nextRight;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(points, left);
                    apex = left;
                    apexIndex = leftIndex;
                    (left, right, leftIndex, rightIndex) = (apex, apex, apexIndex, apexIndex);
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(left - apex, nextLeft - apex) <= 0f)
            {
                if (Same(apex, left) || Cross(right - apex, nextLeft - apex) > 0f)
                {
                    left = nextLeft;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(points, right);
                    apex = right;
                    apexIndex = rightIndex;
                    (left, right, leftIndex, rightIndex) = (apex, apex, apexIndex, apexIndex);
                    i = apexIndex;
                }
            }
        }

        AddCorner(points, end);
        return points;
    }

    private static void AddCorner(List<Vector3> points, Vector3 corner)
    {
        if (!Same(points[^1], corner))
            points.Add(corner);
    }

    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
