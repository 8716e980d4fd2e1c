namespace Engine.UI;

/// <summary>
/// Neighbouring graphics of one canvas that share material, texture and clip, merged into one triangle list. Vertices are in
/// screen pixels (origin bottom-left). The canvas keeps and refills its batches each frame; a frame records them through
/// <see cref="UIBatchCommand"/>.
/// </summary>
public sealed class UIBatch
{
    internal UIVertex[] vertexBuffer = new UIVertex[64];
    internal int[] indexBuffer = new int[96];
    // What each merged graphic wrote, as of the last fill: a graphic that would write the same again at the same place
    // leaves its vertices and indices as they are.
    private Member[] members = new Member[8];

    public UIBatch() => command = new UIBatchCommand(this);

    /// <summary>The command that records this batch into a frame, made once: frames record the batch, not a copy of it.</summary>
    internal UIBatchCommand command { get; }

    /// <summary>The canvas it sorts with: its root canvas, or the nested canvas that overrides sorting.</summary>
    public Canvas canvas { get; internal set; } = null!;

    public Material material { get; internal set; } = null!;

    public Texture texture { get; internal set; } = null!;

    /// <summary>Whether <see cref="clipRect"/> applies (drawn through a scissor rectangle).</summary>
    public bool hasClip { get; internal set; }

    /// <summary>The scissor rectangle in screen pixels.</summary>
    public Rect clipRect { get; internal set; }

    /// <summary>How many graphics were merged into this batch.</summary>
    public int graphicCount { get; internal set; }

    public int vertexCount { get; internal set; }

    public int indexCount { get; internal set; }

    public ReadOnlySpan<UIVertex> vertices => vertexBuffer.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> indices => indexBuffer.AsSpan(0, indexCount);

    internal void Reset(Canvas owner, Material withMaterial, Texture withTexture, bool clipped, Rect clip)
    {
        canvas = owner;
        material = withMaterial;
        texture = withTexture;
        hasClip = clipped;
        clipRect = clip;
        graphicCount = 0;
        vertexCount = 0;
        indexCount = 0;
    }

    internal bool Matches(Material withMaterial, Texture withTexture, bool clipped, Rect clip) =>
        material == withMaterial && texture == withTexture && hasClip == clipped && (!clipped || clipRect == clip);

    /// <summary>
    /// Takes the graphic's mesh (of build <paramref name="meshStamp"/>) under a matrix and tint as its next member: true when
    /// it wrote exactly that at this place last time, so its vertices and indices are still in the buffers and were skipped.
    /// </summary>
    internal bool TakeKept(Graphic graphic, int meshStamp, in System.Numerics.Matrix4x4 matrix, Color tint, int vertices, int indices)
    {
        var slot = graphicCount++;
        if (slot == members.Length)
            Array.Resize(ref members, members.Length * 2);
        ref var member = ref members[slot];
        var kept = meshStamp != 0 && ReferenceEquals(member.graphic, graphic) && member.meshStamp == meshStamp && member.firstVertex == vertexCount
            && member.firstIndex == indexCount && member.tint == tint && member.matrix == matrix;
        if (!kept)
        {
            member = new Member(graphic, meshStamp, matrix, tint, vertexCount, indexCount);
            return false;
        }
        vertexCount += vertices;
        indexCount += indices;
        return true;
    }

    internal Span<UIVertex> GrowVertices(int count)
    {
        if (vertexCount + count > vertexBuffer.Length)
            Array.Resize(ref vertexBuffer, Math.Max(vertexBuffer.Length * 2, vertexCount + count));
        var span = vertexBuffer.AsSpan(vertexCount, count);
        vertexCount += count;
        return span;
    }

    internal Span<int> GrowIndices(int count)
    {
        if (indexCount + count > indexBuffer.Length)
            Array.Resize(ref indexBuffer, Math.Max(indexBuffer.Length * 2, indexCount + count));
        var span = indexBuffer.AsSpan(indexCount, count);
        indexCount += count;
        return span;
    }

    /// <summary>One graphic as a fill wrote it; a stamp of 0 was written in a way that is never kept.</summary>
    private readonly record struct Member(Graphic? graphic, int meshStamp, System.Numerics.Matrix4x4 matrix, Color tint, int firstVertex, int firstIndex);
}
