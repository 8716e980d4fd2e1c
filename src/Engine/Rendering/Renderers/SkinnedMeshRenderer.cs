namespace Engine;

// Stand-in until skinning: the mesh draws rigidly with its object's transform; bones do not deform it.
/// <summary>A mesh bound to a skeleton of bones; drawn as it is, at its object.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    public Transform[] bones { get; set; } = Array.Empty<Transform>();

    public Transform? rootBone { get; set; }

    public bool updateWhenOffscreen { get; set; }

    protected override Bounds localBounds => sharedMesh?.bounds ?? default;

    internal override (Mesh? Mesh, int Version) boundsSource => sharedMesh is { } mesh ? (mesh, mesh.version) : (null, 0);

    internal override Mesh? MeshFor(Camera? camera) => sharedMesh;
}
