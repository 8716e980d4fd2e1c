namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, one sub-mesh per material slot.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh it draws, or null without a filter or mesh.</summary>
    public Mesh? drawnMesh => GetComponent<MeshFilter>()?.sharedMesh;

    protected override Bounds localBounds => drawnMesh?.bounds ?? default;

    internal override (Mesh? Mesh, int Version) boundsSource => drawnMesh is { } mesh ? (mesh, mesh.version) : (null, 0);

    internal override Mesh? MeshFor(Camera? camera) => drawnMesh;
}
