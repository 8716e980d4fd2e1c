using System.Numerics;

namespace Engine;

/// <summary>
/// A draw submitted through <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?, bool)"/>
/// or <see cref="Graphics.DrawMeshInstanced(Mesh, int, Material, Matrix4x4[], int, MaterialPropertyBlock?, ShadowCastingMode, bool, int, Camera?)"/>
/// for this frame only: one matrix, or up to 120 for an instanced chunk. The block is a copy taken at submission.
/// </summary>
internal sealed record FrameDraw(
    Mesh mesh,
    int submesh,
    Material material,
    Matrix4x4[] matrices,
    bool instanced,
    MaterialPropertyBlock? block,
    int layer,
    Camera? camera,
    bool castShadows)
{
    public bool IsFor(Camera viewer) => (camera is null || camera == viewer) && (viewer.cullingMask & (1 << layer)) != 0;

    private DrawMeshInstancedCommand? keptInstanced;

    /// <summary>Whether a submission of these values, without a block, is this draw again.</summary>
    public bool Repeats(Mesh drawn, int part, Material with, ReadOnlySpan<Matrix4x4> at, bool asInstances, int onLayer, Camera? forCamera, bool casts) =>
        block is null && ReferenceEquals(drawn, mesh) && part == submesh && ReferenceEquals(with, material) && asInstances == instanced
        && onLayer == layer && ReferenceEquals(forCamera, camera) && casts == castShadows && at.SequenceEqual(matrices);

    /// <summary>The instanced draw of one pass; the last one made is kept and given again while the material and pass are the same.</summary>
    public DrawMeshInstancedCommand InstancedDraw(Material with, int pass)
    {
        if (keptInstanced is { } kept && ReferenceEquals(kept.material, with) && kept.pass == pass)
            return kept;
        return keptInstanced = new DrawMeshInstancedCommand(mesh, submesh, with, pass, matrices, block);
    }

    /// <summary>Where it stands for sorting: its first instance's box centre.</summary>
    public Vector3 center => Vector3.Transform(mesh.bounds.center, matrices[0]);
}
