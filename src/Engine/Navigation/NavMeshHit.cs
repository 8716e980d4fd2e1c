using System.Numerics;

namespace Engine.Navigation;

/// <summary>A point found on the navigation mesh, its distance from where the search began and the area's mask.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; set; }

    /// <summary>For an edge: the edge's normal, pointing into the mesh, in the ground plane.</summary>
    public Vector3 normal { get; set; }

    public float distance { get; set; }

    /// <summary>The bit of the found triangle's area.</summary>
    public int mask { get; set; }

    public bool hit { get; set; }
}
