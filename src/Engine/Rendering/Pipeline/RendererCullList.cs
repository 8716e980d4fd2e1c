using System.Numerics;
using Engine.Jobs;

namespace Engine;

/// <summary>
/// The renderers the cameras cull, in the order they registered, with each one's world box kept in flat arrays beside the
/// stamps it was worked out from (its transform's world stamp, its mesh and the mesh's version). A box is worked out
/// again only when one of them moved. Registering and leaving take constant time: a renderer that leaves leaves a hole,
/// closed up in order before the next cull. From <see cref="JobsFrom"/> renderers the tests run on the job workers, which
/// only read; what needs a box worked out again is done after them, on the main thread.
/// </summary>
internal sealed partial class RendererCullList
{
    /// <summary>From this many renderers a cull runs on the job workers.</summary>
    public const int JobsFrom = 4096;

    private const int BatchSize = 512;
    private const byte Out = 0;
    private const byte In = 1;
    private const byte Recheck = 2;

    private Renderer?[] items = new Renderer?[64];
    private Bounds[] boxes = new Bounds[64];
    private uint[] placeStamps = new uint[64];
    private Mesh?[] meshes = new Mesh?[64];
    private int[] versions = new int[64];
    private byte[] verdicts = new byte[64];
    private readonly RepeatedParallelFor<SlotTest> slotTests = new();
    private int count;
    private int holes;

    public void Add(Renderer renderer)
    {
        if (Holds(renderer))
            return;
        if (count == items.Length)
            Grow();
        renderer.cullSlot = count;
        items[count] = renderer;
        placeStamps[count] = 0;
        meshes[count] = null;
        count++;
    }

    public void Remove(Renderer renderer)
    {
        if (!Holds(renderer))
            return;
        var slot = renderer.cullSlot;
        items[slot] = null;
        meshes[slot] = null;
        renderer.cullSlot = -1;
        holes++;
    }

    /// <summary>Everyone leaves.</summary>
    public void Clear()
    {
        for (var slot = 0; slot < count; slot++)
        {
            if (items[slot] is { } renderer)
                renderer.cullSlot = -1;
        }
        Array.Clear(items, 0, count);
        Array.Clear(meshes, 0, count);
        (count, holes) = (0, 0);
    }

    /// <summary>
    /// Enabled renderers on running objects, on a layer the camera draws, inside its frustum and within its layer's cull
    /// distance, into <paramref name="result"/> in registration order with what the cull found of each. Each one not yet
    /// seen in <paramref name="frame"/> is stamped with it and added to <paramref name="seenNow"/>.
    /// </summary>
    public void Cull(Camera camera, Plane[] planes, CullingResults result, List<Renderer> seenNow, int frame)
    {
        CloseHoles();
        var view = new View(planes, camera.transform.position, camera.cullingMask, camera);
        var onJobs = count >= JobsFrom;
        if (onJobs)
            slotTests.Run(new SlotTest(this, view), count, BatchSize);
        for (var slot = 0; slot < count; slot++)
        {
            var verdict = onJobs ? verdicts[slot] : Verdict(slot, view);
            if (verdict == Recheck)
                verdict = Refresh(slot, view);
            if (verdict != In)
                continue;
            var renderer = items[slot]!;
            result.visibleRenderers.Add(renderer);
            result.seen.Add(SeenOf(renderer, boxes[slot].center));
            if (renderer.seenInFrame == frame)
                continue;
            renderer.seenInFrame = frame;
            seenNow.Add(renderer);
        }
    }

    /// <summary>The box centre and the lowest and highest render queue of the renderer's live materials.</summary>
    private static CullingResults.Seen SeenOf(Renderer renderer, Vector3 center)
    {
        var (lowest, highest) = (int.MaxValue, int.MinValue);
        for (var slot = 0; slot < renderer.materialCount; slot++)
        {
            if (renderer.DrawnMaterial(slot) is not { } material || !material.IsAlive())
                continue;
            lowest = Math.Min(lowest, material.renderQueue);
            highest = Math.Max(highest, material.renderQueue);
        }
        return new CullingResults.Seen(center, lowest, highest);
    }

    private bool Holds(Renderer renderer) => renderer.cullSlot >= 0 && renderer.cullSlot < count && ReferenceEquals(items[renderer.cullSlot], renderer);

    /// <summary>Whether the renderer of a slot is seen, from what is kept; changes nothing, so job workers may ask it.</summary>
    private byte Verdict(int slot, in View view)
    {
        if (!Admitted(items[slot], view, out var layer))
            return Out;
        if (!KeptBoxHolds(slot))
            return Recheck;
        return Inside(boxes[slot], layer, view) ? In : Out;
    }

    private static bool Admitted(Renderer? renderer, in View view, out int layer)
    {
        layer = 0;
        if (renderer is null || !renderer.enabled || !renderer.sceneObject.isRunning)
            return false;
        layer = renderer.sceneObject.layer;
        return (view.mask & (1 << layer)) != 0;
    }

    private bool KeptBoxHolds(int slot)
    {
        var renderer = items[slot]!;
        var stamp = placeStamps[slot];
        if (stamp == 0 || renderer.transform.CurrentWorldStamp() != stamp)
            return false;
        var (mesh, version) = renderer.boundsSource;
        return ReferenceEquals(mesh, meshes[slot]) && version == versions[slot];
    }

    /// <summary>Works the slot's box out again (on the main thread: it may build world matrices) and tests it.</summary>
    private byte Refresh(int slot, in View view)
    {
        var renderer = items[slot]!;
        Admitted(renderer, view, out var layer);
        var stamp = renderer.transform.KeptWorldStamp();
        var (mesh, version) = renderer.boundsSource;
        boxes[slot] = renderer.bounds;
        placeStamps[slot] = version < 0 ? 0 : stamp;
        meshes[slot] = mesh;
        versions[slot] = version;
        return Inside(boxes[slot], layer, view) ? In : Out;
    }

    private static bool Inside(in Bounds box, int layer, in View view) =>
        GeometryUtility.TestPlanesAABB(view.planes, box) && !(Vector3.Distance(view.eye, box.center) > view.camera.CullDistanceOf(layer));

    /// <summary>Moves the renderers after each hole down, in order.</summary>
    private void CloseHoles()
    {
        if (holes == 0)
            return;
        var kept = 0;
        for (var slot = 0; slot < count; slot++)
        {
            if (items[slot] is not { } renderer)
                continue;
            if (kept != slot)
            {
                items[kept] = renderer;
                boxes[kept] = boxes[slot];
                placeStamps[kept] = placeStamps[slot];
                meshes[kept] = meshes[slot];
                versions[kept] = versions[slot];
                renderer.cullSlot = kept;
            }
            kept++;
        }
        Array.Clear(items, kept, count - kept);
        Array.Clear(meshes, kept, count - kept);
        (count, holes) = (kept, 0);
    }

    private void Grow()
    {
        CloseHoles();
        if (count < items.Length)
            return;
        var size = items.Length * 2;
        Array.Resize(ref items, size);
        Array.Resize(ref boxes, size);
        Array.Resize(ref placeStamps, size);
        Array.Resize(ref meshes, size);
        Array.Resize(ref versions, size);
        Array.Resize(ref verdicts, size);
    }

    /// <summary>What a cull tests against: the camera's planes, eye, mask and cull distances.</summary>
    private readonly record struct View(Plane[] planes, Vector3 eye, int mask, Camera camera);
}
