using System.Numerics;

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
        Walk(root, top, aboveRoot, 1f, false, default, group, space);
    }

    /// <summary>Visits a node and its subtree; the parent's matrix comes down the walk, so each node costs one multiply.</summary>
    private static void Walk(Canvas root, Transform node, in Matrix4x4 parentMatrix, float alpha, bool clipped, Rect clip, Group group, in PixelSpace space)
    {
        var obj = node.sceneObject;
        if (!obj.activeSelf)
            return;
        var matrix = ToParent(node, parentMatrix);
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
            var own = space.ToPixels(matrix, ((RectTransform)node).rect);
            clip = clipped ? Intersect(clip, own) : own;
            clipped = true;
        }
        foreach (var child in node)
            Walk(root, child, matrix, alpha, clipped, clip, group, space);
    }

    /// <summary>The node's matrix from its parent's; the common unrotated case scales and offsets the parent's rows directly.</summary>
    private static Matrix4x4 ToParent(Transform node, in Matrix4x4 parent)
    {
        var position = node.localPosition;
        var scale = node.localScale;
        var rotation = node.localRotation;
        if (!rotation.IsIdentity)
            return MatrixEx.TRS(position, rotation, scale) * parent;
        var x = new Vector4(parent.M11, parent.M12, parent.M13, parent.M14);
        var y = new Vector4(parent.M21, parent.M22, parent.M23, parent.M24);
        var z = new Vector4(parent.M31, parent.M32, parent.M33, parent.M34);
        var w = new Vector4(parent.M41, parent.M42, parent.M43, parent.M44) + x * position.X + y * position.Y + z * position.Z;
        x *= scale.X;
        y *= scale.Y;
        z *= scale.Z;
        return new Matrix4x4(x.X, x.Y, x.Z, x.W, y.X, y.Y, y.Z, y.W, z.X, z.Y, z.Z, z.W, w.X, w.Y, w.Z, w.W);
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
        batch.graphicCount++;
        var first = batch.vertexCount;
        var tint = graphic.crossFadeColor;
        tint.a *= alpha;
        Copy(graphic.meshVertices, batch.GrowVertices(graphic.builtVertexCount), matrix, tint, space);
        OffsetIndices(graphic.meshIndices, batch.GrowIndices(graphic.builtIndexCount), first);
    }

    /// <summary>Writes each vertex once into the batch, already in pixels (and tinted when the tint is not white).</summary>
    private static void Copy(ReadOnlySpan<UIVertex> from, Span<UIVertex> to, in Matrix4x4 matrix, Color tint, in PixelSpace space)
    {
        to = to[..from.Length];
        if (space.isOverlay)
            CopyFlat(from, to, matrix);
        else
        {
            for (var i = 0; i < from.Length; i++)
            {
                to[i] = from[i];
                to[i].position = space.ToPixels(matrix, from[i].position);
            }
        }
        if (tint == Color.white)
            return;
        foreach (ref var vertex in to)
            vertex.color = Tinted(vertex.color, tint);
    }

    /// <summary>An overlay's world is the screen: only x and y of the transform are kept, so the full projection is skipped.</summary>
    private static void CopyFlat(ReadOnlySpan<UIVertex> from, Span<UIVertex> to, in Matrix4x4 matrix)
    {
        var column0 = new Vector3(matrix.M11, matrix.M21, matrix.M31);
        var column1 = new Vector3(matrix.M12, matrix.M22, matrix.M32);
        float offsetX = matrix.M41, offsetY = matrix.M42;
        for (var i = 0; i < from.Length; i++)
        {
            ref readonly var source = ref from[i];
            ref var target = ref to[i];
            var p = source.position;
            target.position = new Vector3(Vector3.Dot(p, column0) + offsetX, Vector3.Dot(p, column1) + offsetY, 0f);
            target.normal = source.normal;
            target.color = source.color;
            target.uv0 = source.uv0;
            target.uv1 = source.uv1;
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
