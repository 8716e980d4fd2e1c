using System.Numerics;

namespace Engine;

/// <summary>One shader pass drawn once per matrix; the block's vector arrays hold one value per instance, in the same order.</summary>
public sealed record DrawMeshInstancedCommand(
    Mesh mesh,
    int submesh,
    Material material,
    int pass,
    Matrix4x4[] matrices,
    MaterialPropertyBlock? block) : DrawCommand;
