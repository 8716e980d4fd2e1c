using System.Numerics;
using Engine;
using Engine.Navigation;

/// <summary>
/// Navigation-mesh sampling and paths. Sampling searches 10 units on area 1; paths use every area. The path, point list
/// and corner buffer are shared: a caller that keeps a result across another call copies it first.
/// </summary>
public static partial class CommonHelper
{
    private const float SampleDistance = 10f;
    private const int SampleAreaMask = 1;
    private const float EdgeClearance = 0.2f;
    private const float DensifyHeight = 1.0f;
    private const float DensifyStep = 3.0f;
    private const float SameSpot = 0.00001f;

    private static readonly NavMeshPath path = new();
    private static readonly List<Vector3> posList = new();
    private static NavMeshHit hit;
    private static Vector3[] corners = new Vector3[16];

    /// <summary>The mesh point nearest the target; the own position when there is none.</summary>
    public static Vector3 GetNavMeshSamplePosition(Vector3 ownPosition, Vector3 targetPosition) =>
        Sample(targetPosition, out var sampled) ? sampled : ownPosition;

    public static float GetNavMeshLength(NavMeshAgent agent) => PolylineLength(agent.path.corners);

    public static float GetNavMeshCalculatePathLength(Vector3 start, Vector3 end) => PolylineLength(NavMeshCalculatePath(start, end));

    /// <summary>The path from the start to the sampled target (to the start itself when the target cannot be sampled).</summary>
    public static NavMeshPath NavMeshCalculateSamplePath(Vector3 start, Vector3 target)
    {
        var end = Sample(target, out var sampled) ? sampled : start;
        NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path);
        return path;
    }

    /// <summary>
    /// The corners of the path between the sampled ends, inner corners kept 0.2 off the mesh's edges; on a climb of more
    /// than one unit, points every three units along it, each snapped to the mesh. Without a path, the two sampled ends.
    /// </summary>
    public static List<Vector3> NavMeshCalculatePath(Vector3 start, Vector3 end)
    {
        if (Sample(start, out var sampledStart))
            start = sampledStart;
        if (Sample(end, out var sampledEnd))
            end = sampledEnd;
        var count = CornersBetween(start, end);
        KeepCornersOffEdges(count);
        posList.Clear();
        if (posList.Capacity < count)
            posList.Capacity = count;
        if (MathF.Abs(start.Y - end.Y) > DensifyHeight && count >= 2)
            AddDensified(count);
        else
            AddCorners(count);
        if (posList.Count <= 1)
        {
            posList.Clear();
            posList.Add(start);
            posList.Add(end);
        }

        return posList;
    }

    private static bool Sample(Vector3 position, out Vector3 sampled)
    {
        var found = NavMesh.SamplePosition(position, out hit, SampleDistance, SampleAreaMask);
        sampled = hit.position;
        return found;
    }

    /// <summary>The complete path's corners into the shared buffer; none when the ends are not joined.</summary>
    private static int CornersBetween(Vector3 start, Vector3 end)
    {
        if (!NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete)
            return 0;
        var count = path.GetCornersNonAlloc(corners);
        while (count == corners.Length)
        {
            corners = new Vector3[corners.Length * 2];
            count = path.GetCornersNonAlloc(corners);
        }

        return count;
    }

    /// <summary>The first corner and the last two stay where they are.</summary>
    private static void KeepCornersOffEdges(int count)
    {
        for (var i = 1; i < count - 2; i++)
        {
            if (NavMesh.FindClosestEdge(corners[i], out var edge, NavMesh.AllAreas) && edge.distance < EdgeClearance)
                corners[i] = edge.position + EdgeClearance * edge.normal;
        }
    }

    private static void AddCorners(int count)
    {
        for (var i = 0; i < count; i++)
            posList.Add(corners[i]);
    }

    /// <summary>Walks the corners in steps of three units; the walker stays on the segments, only the added points are snapped.</summary>
    private static void AddDensified(int count)
    {
        posList.Add(corners[0]);
        var walker = corners[0];
        for (var k = 1; k < count; k++)
        {
            var (distance, direction) = Toward(walker, corners[k]);
            while (distance >= DensifyStep)
            {
                walker += DensifyStep * direction;
                posList.Add(Sample(walker, out var onMesh) ? onMesh : walker);
                (distance, direction) = Toward(walker, corners[k]);
            }

            walker += distance * direction;
            posList.Add(Sample(walker, out var last) ? last : walker);
        }
    }

    private static (float Distance, Vector3 Direction) Toward(Vector3 from, Vector3 to)
    {
        var distance = Vector3.Distance(from, to);
        return (distance, distance <= SameSpot ? Vector3.Zero : (to - from) / distance);
    }

    private static float PolylineLength(IReadOnlyList<Vector3> points)
    {
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
            length += Vector3.Distance(points[i - 1], points[i]);
        return length;
    }
}
