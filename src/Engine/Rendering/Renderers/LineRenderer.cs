using System.Numerics;

namespace Engine;

/// <summary>A ribbon through a list of positions, in world space or its object's; a loop joins the last position to the first.</summary>
public sealed class LineRenderer : RibbonRenderer
{
    private Vector3[] positions = { Vector3.Zero, new(0f, 0f, 1f) };

    public bool loop { get; set; }

    public bool useWorldSpace { get; set; } = true;

    /// <summary>Growing adds positions at the origin; shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref positions, value);
        }
    }

    protected override bool pointsInWorldSpace => useWorldSpace;

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return positions[index];
    }

    /// <summary>Sets the first positions from the array, up to <see cref="positionCount"/>.</summary>
    public void SetPositions(Vector3[] newPositions)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        Array.Copy(newPositions, positions, Math.Min(newPositions.Length, positions.Length));
    }

    /// <summary>Copies the positions into the array, as many as fit; returns how many there are.</summary>
    public int GetPositions(Vector3[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Array.Copy(positions, destination, Math.Min(destination.Length, positions.Length));
        return positions.Length;
    }

    public override void BakeMesh(Mesh mesh, Camera? camera = null)
    {
        var points = new List<Vector3>(positions);
        if (loop && points.Count > 2)
            points.Add(points[0]);
        BakeRibbon(mesh, points, camera);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"the line has {positions.Length} positions, no {index}");
    }
}
