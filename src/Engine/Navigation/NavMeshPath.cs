using System.Numerics;

namespace Engine.Navigation;

/// <summary>A path over the navigation mesh as its corner points, start and end included.</summary>
public sealed class NavMeshPath
{
    private Vector3[] cornerPoints = [];

    public Vector3[] corners => (Vector3[])cornerPoints.Clone();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = Math.Min(results.Length, cornerPoints.Length);
        Array.Copy(cornerPoints, results, count);
        return count;
    }

    public void ClearCorners()
    {
        cornerPoints = [];
        status = NavMeshPathStatus.PathInvalid;
    }

    internal int cornerCount => cornerPoints.Length;

    internal Vector3 Corner(int index) => cornerPoints[index];

    internal void Set(List<Vector3> points, NavMeshPathStatus pathStatus)
    {
        cornerPoints = points.ToArray();
        status = pathStatus;
    }
}
