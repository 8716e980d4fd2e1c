using System.Numerics;
using Engine;
using Engine.Jobs;

public sealed partial class MonsterRenderer
{
    public void InitBRG()
    {
        if (monsterRendererData is null)
        {
            Log.Error("monsterRendererData is null");
            return;
        }
        if (!monsterRendererData.materialA.IsAlive() || !monsterRendererData.mesh.IsAlive())
        {
            Log.Error("monsterRendererData mat or mesh is null!");
            return;
        }
        _BRG = new BatchDrawGroup(OnPerformCulling);
        _MeshID = _BRG.RegisterMesh(monsterRendererData.mesh!);
        _MaterialAID = _BRG.RegisterMaterial(monsterRendererData.materialA!);
        _CPUBuffer = new Vector4[BufferVectors];
        _GPUBuffer = BatchDrawGroup.BufferTarget == GraphicsBuffer.Target.Constant
            ? new GraphicsBuffer(GraphicsBuffer.Target.Constant, BufferVectors, 16)
            : new GraphicsBuffer(GraphicsBuffer.Target.Raw, BufferVectors * 4, 4);
        _BatchID = _BRG.AddBatch(
        [
            PerInstance(ObjectToWorldProp, 0),
            PerInstance(WorldToObjectProp, WorldToObjectVector * 16),
            PerInstance(AnimInfoProp, AnimInfoVector * 16),
            PerInstance(AnimTimeInfoProp, AnimTimeVector * 16),
        ], _GPUBuffer);
        _GPUBuffer.SetData(new Matrix4x4[1]);
        _BRGInitialized = true;
    }

    public void DisposeBRG()
    {
        if (!_BRGInitialized)
            return;
        _BRG!.UnregisterMesh(_MeshID);
        _BRG.UnregisterMaterial(_MaterialAID);
        _BRG.Dispose();
        _GPUBuffer!.Dispose();
        (_BRG, _GPUBuffer, _CPUBuffer) = (null, null, null);
        _BRGInitialized = false;
    }

    private static MetadataValue PerInstance(int nameID, int offset) =>
        new() { NameID = nameID, Value = MetadataValue.PerInstance | (uint)offset };

    /// <summary>Packs every live monster, in id order, into consecutive instance slots.</summary>
    protected override void Update()
    {
        if (_CPUBuffer is null)
            return;
        var slot = 0;
        foreach (var item in _monsterItems.Values)
        {
            if (!item.isActive)
                continue;
            var objectToWorld = Matrix4x4.CreateFromQuaternion(QuaternionEx.Euler(item.rotation))
                * Matrix4x4.CreateTranslation(item.position);
            Matrix4x4.Invert(objectToWorld, out var worldToObject);
            Pack(objectToWorld, 3 * slot);
            Pack(worldToObject, WorldToObjectVector + 3 * slot);
            _CPUBuffer[AnimInfoVector + slot] = new Vector4(item.isLoop ? 1f : 0f, item.animSpeed, item.animStartFrame, item.animFrameCount);
            _CPUBuffer[AnimTimeVector + slot] = new Vector4(item.animStartTime, item.animOffsetSeconds, 0f, 0f);
            slot++;
        }
    }

    protected override void LateUpdate()
    {
        if (_BRGInitialized)
            _GPUBuffer!.SetData(_CPUBuffer!);
    }

    /// <summary>A matrix as three vectors of its 3 x 4 column-vector form, by columns (this matrix's rows).</summary>
    private void Pack(Matrix4x4 m, int at)
    {
        _CPUBuffer![at] = new Vector4(m.M11, m.M12, m.M13, m.M21);
        _CPUBuffer[at + 1] = new Vector4(m.M22, m.M23, m.M31, m.M32);
        _CPUBuffer[at + 2] = new Vector4(m.M33, m.M41, m.M42, m.M43);
    }

    /// <summary>One draw of instances 0 .. <see cref="monsterCount"/> - 1, with no shadows and no depth sorting.</summary>
    public JobHandle OnPerformCulling(BatchDrawGroup group, BatchCullingContext context, BatchCullingOutput output, nint userContext)
    {
        if (!_BRGInitialized)
            return emptyHandle;
        drawCommands[0] = new BatchDrawCommand
        {
            visibleOffset = 0,
            visibleCount = monsterCount,
            batchID = _BatchID,
            materialID = _MaterialAID,
            meshID = _MeshID,
            submeshIndex = 0,
            splitVisibilityMask = 0xff,
            flags = 0,
            sortingPosition = 0,
        };
        drawRanges[0] = new BatchDrawRange
        {
            drawCommandsBegin = 0,
            drawCommandsCount = 1,
            filterSettings = new BatchFilterSettings
            {
                layer = 0,
                renderingLayerMask = 0xffffffff,
                shadowCastingMode = ShadowCastingMode.Off,
                receiveShadows = false,
                staticShadowCaster = false,
                allDepthSorted = false,
            },
        };
        var draws = output.drawCommands[0];
        (draws.drawCommands, draws.drawCommandCount) = (drawCommands, 1);
        (draws.drawRanges, draws.drawRangeCount) = (drawRanges, 1);
        (draws.visibleInstances, draws.visibleInstanceCount) = (visibleInstances, monsterCount);
        return emptyHandle;
    }
}
