using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// Merges a root canvas's graphics into batches, walking its tree in hierarchy order: neighbours with the same material,
/// texture and clip share one triangle list. A nested canvas that overrides sorting starts a group of its own. Vertices
/// are written in screen pixels with the canvas-group alpha and cross-fade tint applied. Batches and groups are kept
/// and refilled, so batching allocates nothing once they have grown.
/// </summary>
internal static class CanvasBatcher
{
    /// <summary>The batches drawn at one sorting position: a root canvas, or a nested canvas sorting apart.</summary>
    internal sealed class Group
    {
        public readonly List<UIBatch> batches = new();
        public Canvas canvas = null!;
        public int batchCount;
        public long sequence;

        public UIBatch? last => batchCount == 0 ? null : batches[batchCount - 1];

        public UIBatch Next()
        {
            if (batchCount == batches.Count)
                batches.Add(new UIBatch());
            return batches[batchCount++];
        }
    }

    /// <summary>How canvas-space points become screen pixels: the world is the screen for overlays, else a camera projects it.</summary>
    private readonly struct PixelSpace(Camera? camera)
    {
        public bool isOverlay => camera is null;

        public Vector3 ToPixels(in Matrix4x4 localToWorld, Vector3 local)
        {
            var world = Vector3.Transform(local, localToWorld);
            if (camera is null)
                return world with { Z = 0f };
            var screen = camera.WorldToScreenPoint(world);
            return screen with { Z = 0f };
        }

        public Rect ToPixels(in Matrix4x4 localToWorld, Rect local)
        {
            var a = ToPixels(localToWorld, new Vector3(local.xMin, local.yMin, 0f));
            var b = ToPixels(localToWorld, new Vector3(local.xMin, local.yMax, 0f));
            var c = ToPixels(localToWorld, new Vector3(local.xMax, local.yMax, 0f));
            var d = ToPixels(localToWorld, new Vector3(local.xMax, local.yMin, 0f));
            var min = Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d));
            var max = Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d));
            return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
    }

    private static long nextSequence;

    public static void Batch(Canvas root)
    {
        root.groupCount = 0;
        root.batchedFor = root.isOverlay ? null : root.worldCamera ?? Camera.main;
        var space = new PixelSpace(root.batchedFor);
        var group = NextGroup(root, root);
        var top = root.transform;
        var aboveRoot = top.parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        var parentRect = top.parent is RectTransform rectParent ? rectParent.rect : default;
        Walk(root, top, aboveRoot, parentRect, 1f, false, default, group, space);
    }

    /// <summary>
    /// Visits a node and its subtree; the parent's matrix and rect come down the walk, so each node costs one multiply and
    /// no walk up the tree.
    /// </summary>
    private static void Walk(Canvas root, Transform node, in Matrix4x4 parentMatrix, Rect parentRect, float alpha, bool clipped, Rect clip,
        Group group, in PixelSpace space)
    {
        var obj = node.sceneObject;
        if (!obj.activeSelf)
            return;
        var rectNode = node as RectTransform;
        var ownRect = rectNode?.RectWithin(parentRect) ?? default;
        var matrix = ToParent(node, rectNode?.LocalPositionWithin(parentRect) ?? node.localPosition, parentMatrix);
        Graphic? graphic = null;
        RectClipper? clipper = null;
        foreach (var component in obj.componentSpan)
        {
            if (ReferenceEquals(component, node))
                continue;
            switch (component)
            {
                case Graphic found:
                    graphic ??= found;
                    break;
                case RectClipper found:
                    clipper ??= found;
                    break;
                case CanvasGroup { enabled: true } canvasGroup:
                    alpha = canvasGroup.ignoreParentGroups ? canvasGroup.alpha : alpha * canvasGroup.alpha;
                    break;
                case Canvas nested when node != root.transform:
                    if (!nested.enabled)
                        return;
                    if (nested.overrideSorting)
                        group = NextGroup(root, nested);
                    break;
            }
        }
        if (graphic is { enabled: true } && alpha > 0f && clipper is not Mask { showMaskGraphic: false })
            Add(graphic, matrix, alpha, clipped, clip, group, space);

        if (clipper is { clips: true })
        {
            var own = space.ToPixels(matrix, ownRect);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }
        foreach (var child in node)
            Walk(root, child, matrix, ownRect, alpha, clipped, clip, group, space);
    }

    /// <summary>The node's matrix from its parent's; the common unrotated case scales and offsets the parent's rows directly.</summary>
    private static Matrix4x4 ToParent(Transform node, Vector3 position, in Matrix4x4 parent)
    {
        var scale = node.localScale;
        var rotation = node.localRotation;
        if (!rotation.IsIdentity)
            return MatrixEx.TRS(position, rotation, scale) * parent;
        var result = parent;
        result.W = parent.W + parent.X * position.X + parent.Y * position.Y + parent.Z * position.Z;
        result.X *= scale.X;
        result.Y *= scale.Y;
        result.Z *= scale.Z;
        return result;
    }

    private static void Add(Graphic graphic, in Matrix4x4 matrix, float alpha, bool clipped, Rect clip, Group group, in PixelSpace space)
    {
        if (graphic.builtVertexCount == 0)
            return;
        var root = group.canvas;
        var useClip = clipped && graphic is not MaskableGraphic { maskable: false };
        if (useClip && !space.ToPixels(matrix, graphic.meshBounds).Overlaps(clip))
            return;
        var material = graphic.materialForRendering;
        var texture = graphic.mainTexture;
        var batch = group.last;
        if (batch is null || !batch.Matches(material, texture, useClip, clip))
        {
            batch = group.Next();
            batch.Reset(root, material, texture, useClip, clip);
        }
        var tint = graphic.crossFadeColor;
        tint.a *= alpha;
        var meshStamp = space.isOverlay ? graphic.meshStamp : 0;
        if (batch.TakeKept(graphic, meshStamp, matrix, tint, graphic.builtVertexCount, graphic.builtIndexCount))
            return;
        var first = batch.vertexCount;
        var to = batch.GrowVertices(graphic.builtVertexCount);
        if (space.isOverlay)
            CopyFlat(graphic.meshVertices, to, matrix);
        else
            CopyProjected(graphic.meshVertices, to, matrix, space);
        if (tint != Color.white)
            Tint(to, tint);
        OffsetIndices(graphic.meshIndices, batch.GrowIndices(graphic.builtIndexCount), first);
    }

    private static void CopyProjected(ReadOnlySpan<UIVertex> from, Span<UIVertex> to, in Matrix4x4 matrix, in PixelSpace space)
    {
        to = to[..from.Length];
        for (var i = 0; i < from.Length; i++)
        {
            to[i] = from[i];
            to[i].position = space.ToPixels(matrix, from[i].position);
        }
    }

    private static void Tint(Span<UIVertex> vertices, Color tint)
    {
        foreach (ref var vertex in vertices)
            vertex.color = Tinted(vertex.color, tint);
    }

    /// <summary>An overlay's world is the screen: only x and y of the transform are kept, so the full projection is skipped.</summary>
    private static void CopyFlat(ReadOnlySpan<UIVertex> from, Span<UIVertex> to, in Matrix4x4 matrix)
    {
        to = to[..from.Length];
        // Rows without their z: the transformed point comes out with z = 0, as overlay pixels are.
        var x = new Vector3(matrix.M11, matrix.M12, 0f);
        var y = new Vector3(matrix.M21, matrix.M22, 0f);
        var z = new Vector3(matrix.M31, matrix.M32, 0f);
        var w = new Vector3(matrix.M41, matrix.M42, 0f);
        ref var source = ref MemoryMarshal.GetReference(from);
        ref var target = ref MemoryMarshal.GetReference(to);
        for (var i = 0; i < from.Length; i++)
        {
            ref readonly var a = ref Unsafe.Add(ref source, i);
            ref var b = ref Unsafe.Add(ref target, i);
            var p = a.position;
            b.position = x * p.X + y * p.Y + z * p.Z + w;
            b.normal = a.normal;
            b.color = a.color;
            b.uv0 = a.uv0;
            b.uv1 = a.uv1;
        }
    }

    private static void OffsetIndices(ReadOnlySpan<int> from, Span<int> to, int offset)
    {
        to = to[..from.Length];
        var i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && from.Length >= Vector<int>.Count)
        {
            var add = new Vector<int>(offset);
            for (; i <= from.Length - Vector<int>.Count; i += Vector<int>.Count)
                (new Vector<int>(from[i..]) + add).CopyTo(to[i..]);
        }
        for (; i < from.Length; i++)
            to[i] = from[i] + offset;
    }

    private static Color32 Tinted(Color32 color, Color tint) => new(
        Scale(color.r, tint.r), Scale(color.g, tint.g), Scale(color.b, tint.b), Scale(color.a, tint.a));

    private static byte Scale(byte value, float by) => (byte)Math.Clamp((int)(value * by + 0.5f), 0, 255);

    private static Rect Intersect(Rect a, Rect b) => Rect.MinMaxRect(
        MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin),
        MathF.Max(MathF.Max(a.xMin, b.xMin), MathF.Min(a.xMax, b.xMax)),
        MathF.Max(MathF.Max(a.yMin, b.yMin), MathF.Min(a.yMax, b.yMax)));

    private static Group NextGroup(Canvas root, Canvas sortingCanvas)
    {
        if (root.groupCount == root.groups.Count)
            root.groups.Add(new Group());
        var group = root.groups[root.groupCount++];
        group.canvas = sortingCanvas;
        group.batchCount = 0;
        group.sequence = ++nextSequence;
        return group;
    }
}
