using System.Numerics;
using Engine.Jobs;
using TestSupport;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class BatchDrawGroupTests
{
    private readonly EngineRun run = new();

    [Fact]
    public void The_culling_callbacks_draws_become_instanced_draws_with_matrices_unpacked_from_the_3x4_column_layout()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var mesh = new Mesh();
        var material = new Material("Unlit/Color");
        var transforms = new[]
        {
            MatrixEx.TRS(new Vector3(1, 2, 3), QuaternionEx.Euler(0, 36, 0), Vector3.One),
            MatrixEx.TRS(new Vector3(-4, 0, 9), QuaternionEx.Euler(10, 72, 5), Vector3.One),
            MatrixEx.TRS(new Vector3(0, 0, 20), Quaternion.Identity, new Vector3(2, 2, 2)),
        };
        var vectors = new Vector4[20];
        for (var a = 0; a < transforms.Length; a++)
        {
            Pack(transforms[a], vectors, 3 * a);
            vectors[15 + a] = new Vector4(a, 10 * a, 0, 1);
        }
        var buffer = new GraphicsBuffer(BatchDrawGroup.BufferTarget, 20 * 4, 4);
        buffer.SetData(vectors);
        BatchMeshID meshId = default;
        BatchMaterialID materialId = default;
        BatchID batchId = default;
        var layer = 0;
        using var group = new BatchDrawGroup((_, _, output, _) =>
        {
            var draws = output.drawCommands[0];
            draws.drawCommands = [new BatchDrawCommand { visibleOffset = 0, visibleCount = 2, batchID = batchId, materialID = materialId, meshID = meshId }];
            draws.drawCommandCount = 1;
            draws.drawRanges = [new BatchDrawRange { drawCommandsBegin = 0, drawCommandsCount = 1, filterSettings = new BatchFilterSettings { layer = layer } }];
            draws.drawRangeCount = 1;
            draws.visibleInstances = [2, 0];
            draws.visibleInstanceCount = 2;
            return default(JobHandle);
        });
        meshId = group.RegisterMesh(mesh);
        materialId = group.RegisterMaterial(material);
        batchId = group.AddBatch(
        [
            new MetadataValue { NameID = Shader.PropertyToID("_ObjectToWorld"), Value = MetadataValue.PerInstance | 0 },
            new MetadataValue { NameID = Shader.PropertyToID("_AnimInfo"), Value = MetadataValue.PerInstance | 240 },
        ], buffer);

        run.Frame();

        var draw = Assert.IsType<DrawMeshInstancedCommand>(Assert.Single(run.Backend.DrawsOf(camera)));
        Assert.Same(mesh, draw.mesh);
        Assert.Same(material, draw.material);
        Assert.Equal(2, draw.matrices.Length);
        AssertNear(transforms[2], draw.matrices[0]);
        AssertNear(transforms[0], draw.matrices[1]);
        Assert.Equal(new[] { new Vector4(2, 20, 0, 1), new Vector4(0, 0, 0, 1) }, draw.block!.GetVectorArray("_AnimInfo"));

        layer = 5;
        camera.cullingMask = ~(1 << 5);
        run.Frame();
        Assert.Empty(run.Backend.DrawsOf(camera));
    }

    /// <summary>The column-vector matrix (the transpose of ours) packed 3 x 4 by columns.</summary>
    private static void Pack(Matrix4x4 rowVector, Vector4[] into, int at)
    {
        var m = Matrix4x4.Transpose(rowVector);
        into[at] = new Vector4(m.M11, m.M21, m.M31, m.M12);
        into[at + 1] = new Vector4(m.M22, m.M32, m.M13, m.M23);
        into[at + 2] = new Vector4(m.M33, m.M14, m.M24, m.M34);
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
        }
    }
}
