using System.Numerics;

namespace Engine;

/// <summary>
/// Where a frame's cameras record their drawing: command buffers executed on it and draws of culled renderers land in the
/// frame record in order, with targets resolved (the camera's colour target, temporaries by id) at that moment.
/// </summary>
public sealed class RenderContext
{
    private readonly DrawList record;
    private readonly Stack<CameraTarget> cameras = new();
    private readonly List<CameraTarget> cameraTargets = new();
    private readonly Dictionary<int, RenderTexture> temporaries = new();
    // Draws are collected, sorted and batched in buffers kept across frames (the main thread's only), so many renderers allocate no lists.
    private static readonly List<SpriteRenderer> runSprites = new();
    private static readonly List<DrawEntry> entryBuffer = new();
    private static SortKey[] keyBuffer = [];
    private static DrawEntry[] sortedBuffer = [];
    private static readonly List<(int[] Order, int Count)> rememberedOrders = new();
    private int sortCalls;
    private static readonly List<int> passScratch = new();

    internal RenderContext(DrawList record)
    {
        this.record = record;
    }

    /// <summary>Starts a frame on a context kept across frames: no camera open, no temporaries, no draws yet.</summary>
    internal void BeginFrame()
    {
        cameras.Clear();
        temporaries.Clear();
        drawCount = 0;
        sortCalls = 0;
    }

    /// <summary>Draws recorded through this context so far.</summary>
    public int drawCount { get; private set; }

    /// <summary>The camera being drawn, or null between cameras.</summary>
    public Camera? currentCamera => cameras.Count > 0 ? cameras.Peek().camera : null;

    /// <summary>The current camera's colour target, or null (the screen) between cameras.</summary>
    internal RenderTexture? currentTarget => CameraColor();

    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.ExecuteOn(this);
    }

    /// <summary>Nothing to flush: the record executes at the end of the frame.</summary>
    public void Submit()
    {
    }

    /// <summary>
    /// Draws the culled renderers (and per-frame draws) that the filter admits, with every shader pass whose light-mode tag
    /// the drawing settings list and the material has enabled, ordered by render queue and then by the sorting asked for.
    /// </summary>
    public void DrawRenderers(CullingResults cullingResults, DrawingSettings drawingSettings, FilteringSettings filteringSettings,
        RenderStateBlock stateBlock = default)
    {
        ArgumentNullException.ThrowIfNull(cullingResults);
        ArgumentNullException.ThrowIfNull(drawingSettings);
        var eye = cullingResults.camera.transform.position;
        var entries = entryBuffer;
        entries.Clear();
        try
        {
            CollectRenderers(cullingResults, filteringSettings, drawingSettings.shadowCastersOnly, eye, entries);
            CollectFrameDraws(cullingResults, filteringSettings, drawingSettings.shadowCastersOnly, eye, entries);
            Sort(entries, drawingSettings.sortingCriteria);
            var at = 0;
            while (at < entries.Count)
                at += DrawRun(entries, at, drawingSettings, cullingResults.camera);
        }
        finally
        {
            entries.Clear();
        }
    }

    internal void Record(DrawCommand command) => record.Add(command);

    internal void BeginCamera(Camera camera, RenderTexture colorTarget)
    {
        while (cameraTargets.Count <= cameras.Count)
            cameraTargets.Add(new CameraTarget());
        var target = cameraTargets[cameras.Count];
        target.Restart(camera, colorTarget);
        cameras.Push(target);
    }

    /// <summary>Ends the innermost camera: its temporaries go back to the pool.</summary>
    internal void EndCamera()
    {
        var ended = cameras.Pop();
        foreach (var nameID in ended.temporaries)
            ReleaseTemporary(nameID);
    }

    internal RenderTexture? ResolveTarget(RenderTargetId target)
    {
        switch (target.kind)
        {
            case RenderTargetId.Kind.Texture:
                return target.texture;
            case RenderTargetId.Kind.Screen:
                return null;
            case RenderTargetId.Kind.Temporary when temporaries.TryGetValue(target.nameID, out var temporary):
                return temporary;
            case RenderTargetId.Kind.Temporary:
                Debug.LogWarning($"render target \"{Shader.IDToPropertyName(target.nameID)}\" is no temporary target; drawing into the camera's target");
                return CameraColor();
            default:
                return CameraColor();
        }
    }

    internal void SetTarget(RenderTargetId color, RenderTargetId? depth)
    {
        var colorTexture = ResolveTarget(color);
        var depthTexture = depth is { kind: not RenderTargetId.Kind.CameraDepth } given ? ResolveTarget(given) : null;
        Record(KeptCommands.SetTarget(colorTexture, depthTexture));
    }

    internal void GetTemporary(int nameID, RenderTextureDescriptor descriptor, FilterMode filter)
    {
        ReleaseTemporary(nameID);
        var texture = RenderTexture.GetTemporary(descriptor);
        texture.filterMode = filter;
        temporaries[nameID] = texture;
        if (cameras.Count > 0)
            cameras.Peek().temporaries.Add(nameID);
    }

    internal void ReleaseTemporary(int nameID)
    {
        if (!temporaries.Remove(nameID, out var texture))
            return;
        RenderTexture.ReleaseTemporary(texture);
    }

    /// <summary>Copies into the destination, which then is the target of what follows.</summary>
    internal void Blit(Texture? source, RenderTargetId destination, Material? material, int pass)
    {
        var target = ResolveTarget(destination);
        Record(KeptCommands.Blit(source, target, material, pass, null));
        Record(KeptCommands.SetTarget(target));
    }

    internal void DrawRendererNow(Renderer renderer, Material material, int submesh, int pass)
    {
        if (renderer.MeshFor(currentCamera) is not { } mesh)
            return;
        foreach (var index in PassesToDraw(material, pass))
            RecordDraw(new DrawMeshCommand(mesh, submesh, material, index, renderer.meshToWorld,
                Graphics.CopyOf(DrawBlockOf(renderer, submesh)), renderer.lightmapIndex, renderer.lightmapScaleOffset, LightsOf(renderer)));
    }

    internal void DrawMeshNow(Mesh mesh, int submesh, Material material, int pass, Matrix4x4 matrix, MaterialPropertyBlock? block)
    {
        foreach (var index in PassesToDraw(material, pass))
            RecordDraw(new DrawMeshCommand(mesh, submesh, material, index, matrix, block));
    }

    /// <summary>The additional lights that light the renderer; without any, its box is not worked out.</summary>
    private static ObjectLights LightsOf(Renderer renderer)
    {
        var lights = Graphics.frame.constants.additionalLights;
        return lights.Count == 0 ? default : AdditionalLightChoice.For(renderer.bounds, renderer.sceneObject.layer, lights);
    }

    /// <summary>A sprite's draws carry its texture.</summary>
    private static MaterialPropertyBlock? DrawBlockOf(Renderer renderer, int submesh) =>
        renderer is SpriteRenderer sprite ? sprite.spriteBlock : renderer.GetDrawBlock(submesh);

    /// <summary>Draws the entry at <paramref name="at"/>, or the run of sprites that starts there as one batch; returns how many it drew.</summary>
    private int DrawRun(List<DrawEntry> sorted, int at, DrawingSettings drawing, Camera camera)
    {
        var start = sorted[at];
        var run = 1;
        if (drawing.overrideMaterial is null && start.renderer is SpriteRenderer first)
        {
            while (at + run < sorted.Count && SpriteBatches.Joins(first, start.material, sorted[at + run].renderer, sorted[at + run].material))
                run++;
        }
        if (run < 2)
        {
            Draw(start, drawing);
            return 1;
        }
        runSprites.Clear();
        for (var k = 0; k < run; k++)
            runSprites.Add((SpriteRenderer)sorted[at + k].renderer!);
        var batch = SpriteBatches.MeshFor(camera, runSprites);
        foreach (var pass in TaggedPasses(start.material, drawing, passScratch))
            RecordDraw(KeptCommands.MeshDraw(batch, 0, start.material, pass, Matrix4x4.Identity, runSprites[0].spriteBlock));
        return run;
    }

    private RenderTexture? CameraColor() => cameras.Count > 0 ? cameras.Peek().colorTarget : null;

    private void RecordDraw(DrawCommand draw)
    {
        drawCount++;
        Record(draw);
    }

    private static void CollectRenderers(CullingResults culling, FilteringSettings filtering, bool castersOnly, Vector3 eye, List<DrawEntry> entries)
    {
        var visible = culling.visibleRenderers;
        for (var index = 0; index < visible.Count; index++)
        {
            if (culling.NoneIn(index, filtering.renderQueueRange))
                continue;
            var renderer = visible[index];
            if (!renderer.IsAlive() || (castersOnly && renderer.shadowCastingMode == ShadowCastingMode.Off))
                continue;
            Mesh? mesh = null;
            var distance = -1f;
            var layer = renderer.sceneObject.layer;
            for (var slot = 0; slot < renderer.materialCount; slot++)
            {
                var material = renderer.DrawnMaterial(slot);
                if (material is null || !material.IsAlive() || !filtering.Admits(material.renderQueue, layer))
                    continue;
                // Only a renderer this draw takes bakes its mesh.
                mesh ??= renderer.MeshFor(culling.camera);
                if (mesh is null)
                    break;
                if (distance < 0f)
                    distance = Vector3.DistanceSquared(eye, culling.CenterOf(index));
                var submesh = Math.Clamp(slot, 0, Math.Max(0, mesh.subMeshCount - 1));
                entries.Add(new DrawEntry(material.renderQueue, distance, material, submesh, mesh, renderer, null, renderer.sortingLayerID,
                    renderer.sortingOrder, entries.Count));
            }
        }
    }

    private static void CollectFrameDraws(CullingResults culling, FilteringSettings filtering, bool castersOnly, Vector3 eye, List<DrawEntry> entries)
    {
        foreach (var draw in culling.frameDraws)
        {
            if ((castersOnly && !draw.castShadows) || !draw.material.IsAlive() || !draw.mesh.IsAlive() || !filtering.Admits(draw.material.renderQueue, draw.layer))
                continue;
            entries.Add(new DrawEntry(draw.material.renderQueue, Vector3.DistanceSquared(eye, draw.center), draw.material, draw.submesh, draw.mesh,
                null, draw, 0, 0, entries.Count));
        }
    }

    /// <summary>
    /// By queue, sorting layer and order in layer, then by distance as asked; ties keep the order collected. The order the
    /// same call found last frame is tried first: a scene that did not move needs one pass to confirm it, not a sort.
    /// </summary>
    private void Sort(List<DrawEntry> entries, SortingCriteria sorting)
    {
        var distanceSign = sorting switch
        {
            SortingCriteria.CommonOpaque => 1f,
            SortingCriteria.CommonTransparent => -1f,
            _ => 0f,
        };
        var count = entries.Count;
        if (keyBuffer.Length < count)
        {
            keyBuffer = new SortKey[Math.Max(count, keyBuffer.Length * 2)];
            sortedBuffer = new DrawEntry[keyBuffer.Length];
        }
        var collected = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        var keys = keyBuffer.AsSpan(0, count);
        var call = sortCalls++;
        if (!TryRememberedOrder(call, collected, keys, distanceSign))
        {
            for (var i = 0; i < count; i++)
                keys[i] = SortKey.Of(collected[i], distanceSign);
            keys.Sort();
        }
        var remembered = Remember(call, count);
        for (var i = 0; i < count; i++)
        {
            remembered[i] = keys[i].sequence;
            sortedBuffer[i] = collected[keys[i].sequence];
        }
        sortedBuffer.AsSpan(0, count).CopyTo(collected);
        Array.Clear(sortedBuffer, 0, count);
    }

    /// <summary>
    /// Keys in the order the frame's <paramref name="call"/>-th sort found last frame, and whether that order still holds
    /// for as many draws. Keys are unique (arrival is in them), so an order that is strictly rising is the sorted one.
    /// </summary>
    private static bool TryRememberedOrder(int call, Span<DrawEntry> collected, Span<SortKey> keys, float distanceSign)
    {
        if (call >= rememberedOrders.Count || rememberedOrders[call].Count != keys.Length)
            return false;
        var order = rememberedOrders[call].Order;
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = SortKey.Of(collected[order[i]], distanceSign);
            if (i > 0 && keys[i - 1].CompareTo(keys[i]) >= 0)
                return false;
        }
        return true;
    }

    /// <summary>Room to remember the order of the <paramref name="call"/>-th sort of <paramref name="count"/> draws.</summary>
    private static int[] Remember(int call, int count)
    {
        while (rememberedOrders.Count <= call)
            rememberedOrders.Add(([], 0));
        var order = rememberedOrders[call].Order;
        if (order.Length < count)
            order = new int[Math.Max(count, order.Length * 2)];
        rememberedOrders[call] = (order, count);
        return order;
    }

    private void Draw(in DrawEntry entry, DrawingSettings drawing)
    {
        var own = entry.material;
        var passes = TaggedPasses(own, drawing, passScratch);
        if (passes.Count == 0)
            return;
        if (drawing.overrideMaterial is { } replacement)
        {
            DrawEntryPass(entry, replacement, drawing.overrideMaterialPassIndex);
            return;
        }
        foreach (var pass in passes)
            DrawEntryPass(entry, own, pass);
    }

    private void DrawEntryPass(in DrawEntry entry, Material material, int pass)
    {
        if (entry.renderer is { } renderer)
        {
            RecordDraw(RendererDraw(renderer, entry.mesh, entry.submesh, material, pass));
            return;
        }
        var draw = entry.frameDraw!;
        if (draw.instanced)
            RecordDraw(draw.InstancedDraw(material, pass));
        else
            RecordDraw(new DrawMeshCommand(draw.mesh, draw.submesh, material, pass, draw.matrices[0], draw.block));
    }

    /// <summary>
    /// A renderer's draw of one pass. One without a property block of its own is kept on the renderer and recorded again
    /// while nothing of it changed, so a still scene records no new draws; a block is copied at each draw, as before.
    /// </summary>
    private static DrawMeshCommand RendererDraw(Renderer renderer, Mesh mesh, int submesh, Material material, int pass)
    {
        var block = DrawBlockOf(renderer, submesh);
        var (matrix, lights) = (renderer.meshToWorld, LightsOf(renderer));
        if (block is null && renderer.KeptDraw(mesh, submesh, material, pass) is { } kept && kept.matrix == matrix
            && kept.lightmapIndex == renderer.lightmapIndex && kept.lightmapScaleOffset == renderer.lightmapScaleOffset && kept.lights.Equals(lights))
            return kept;
        var made = new DrawMeshCommand(mesh, submesh, material, pass, matrix, Graphics.CopyOf(block), renderer.lightmapIndex, renderer.lightmapScaleOffset, lights);
        if (block is null)
            renderer.KeepDraw(made);
        return made;
    }

    /// <summary>The material's enabled passes whose light-mode tag the settings list, into <paramref name="into"/>.</summary>
    private static List<int> TaggedPasses(Material material, DrawingSettings drawing, List<int> into)
    {
        into.Clear();
        var passes = material.shader.passes;
        for (var i = 0; i < passes.Count; i++)
        {
            var tag = ShaderTagId.Of(passes[i]);
            if (drawing.Draws(tag) && IsEnabled(material, passes[i], tag))
                into.Add(i);
        }
        return into;
    }

    /// <summary>One pass, or every enabled pass for -1.</summary>
    private static IEnumerable<int> PassesToDraw(Material material, int pass)
    {
        if (pass >= 0)
        {
            yield return pass;
            yield break;
        }
        var passes = material.shader.passes;
        for (var i = 0; i < passes.Count; i++)
        {
            if (IsEnabled(material, passes[i], ShaderTagId.Of(passes[i])))
                yield return i;
        }
    }

    /// <summary>A pass is switched off by its name or by its light mode ("ShadowCaster").</summary>
    private static bool IsEnabled(Material material, ShaderPass pass, ShaderTagId tag) =>
        material.GetShaderPassEnabled(pass.name) && material.GetShaderPassEnabled(tag.name);

    /// <summary>What orders a draw, compared without a delegate: queue, sorting layer and order packed, then the signed distance, then arrival.</summary>
    private readonly record struct SortKey(long group, float distance, int sequence) : IComparable<SortKey>
    {
        public static SortKey Of(in DrawEntry entry, float distanceSign) =>
            new(((long)entry.queue << 40) + ((long)(entry.sortingLayer & 0xFFFF) << 24) + (entry.sortingOrder + (1 << 23) & 0xFFFFFF),
                distanceSign * entry.distanceSquared, entry.sequence);

        public int CompareTo(SortKey other)
        {
            var order = group.CompareTo(other.group);
            if (order == 0)
                order = distance.CompareTo(other.distance);
            return order != 0 ? order : sequence.CompareTo(other.sequence);
        }
    }

    private readonly record struct DrawEntry(int queue, float distanceSquared, Material material, int submesh, Mesh mesh, Renderer? renderer,
        FrameDraw? frameDraw, int sortingLayer, int sortingOrder, int sequence);

    /// <summary>A camera open on the context; one is kept per nesting depth.</summary>
    private sealed class CameraTarget
    {
        public Camera camera { get; private set; } = null!;

        public RenderTexture colorTarget { get; private set; } = null!;

        public List<int> temporaries { get; } = new();

        public void Restart(Camera seer, RenderTexture target)
        {
            camera = seer;
            colorTarget = target;
            temporaries.Clear();
        }
    }
}
