using System.Numerics;

namespace Engine;

/// <summary>
/// Vertices with their attributes and triangles in one or more sub-meshes. A mesh may be built on any thread; the backend
/// uploads it (again) when <see cref="version"/> moved, and a destroyed mesh frees its GPU copy at the backend's next frame.
/// Arrays handed in and out are copies.
/// </summary>
public sealed class Mesh : EngineObject
{
    public const int MaxUVChannels = 8;
    private const int MaxUInt16Vertices = 65535;

    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normalValues = Array.Empty<Vector3>();
    private Vector4[] tangentValues = Array.Empty<Vector4>();
    private Color[] colorValues = Array.Empty<Color>();
    private Vector4[][] uvChannels = NewUVChannels();
    private List<int[]> subMeshes = new() { Array.Empty<int>() };
    private IndexFormat indices = IndexFormat.UInt16;
    private Bounds box;

    public Mesh()
    {
    }

    public int vertexCount => positions.Length;

    public bool isReadable { get; private set; } = true;

    /// <summary>Set by <see cref="MarkDynamic"/>: the backend keeps a buffer it can rewrite often.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>Grows on every change; the backend re-uploads when it differs from what it last sent.</summary>
    public int version { get; private set; } = 1;

    /// <summary>The backend's GPU copy, opaque to the engine.</summary>
    internal object? backendData { get; set; }

    /// <summary>16-bit indices hold at most 65,535 vertices; switch to 32 bits first for more.</summary>
    public IndexFormat indexFormat
    {
        get => indices;
        set
        {
            if (value == IndexFormat.UInt16 && positions.Length > MaxUInt16Vertices)
                throw new InvalidOperationException($"mesh '{name}' has {positions.Length} vertices, too many for 16-bit indices");
            indices = value;
            Changed();
        }
    }

    /// <summary>Setting keeps the triangles, which must still point at vertices; other attributes are cut or padded to the new count.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])positions.Clone();
        set => SetVertices(value);
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalValues.Clone();
        set => normalValues = Attribute(value, nameof(normals));
    }

    public Vector4[] tangents
    {
        get => (Vector4[])tangentValues.Clone();
        set => tangentValues = Attribute(value, nameof(tangents));
    }

    public Color[] colors
    {
        get => (Color[])colorValues.Clone();
        set => colorValues = Attribute(value, nameof(colors));
    }

    public Color32[] colors32
    {
        get => Array.ConvertAll(colorValues, color => (Color32)color);
        set => colors = value is null ? Array.Empty<Color>() : Array.ConvertAll(value, color => (Color)color);
    }

    public Vector2[] uv
    {
        get => GetUV2(0);
        set => SetUVs(0, value);
    }

    public Vector2[] uv2
    {
        get => GetUV2(1);
        set => SetUVs(1, value);
    }

    /// <summary>Every sub-mesh's triangles in order; setting makes one sub-mesh of them.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(triangles => triangles).ToArray();
        set
        {
            var checkedTriangles = CheckTriangles(value);
            subMeshes = new List<int[]> { checkedTriangles };
            Changed();
        }
    }

    /// <summary>Growing adds empty sub-meshes; shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (subMeshes.Count < value)
                subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value)
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            Changed();
        }
    }

    /// <summary>The box around the vertices in the mesh's own space, as last recalculated or set.</summary>
    public Bounds bounds
    {
        get => box;
        set
        {
            box = value;
            Changed();
        }
    }

    public void SetVertices(Vector3[] newVertices)
    {
        ArgumentNullException.ThrowIfNull(newVertices);
        SetVertices(newVertices, 0, newVertices.Length);
    }

    /// <summary>
    /// Vertices <paramref name="start"/> to <paramref name="start"/> + <paramref name="length"/> - 1 of the array. While the
    /// vertex count stays, they are written into the mesh's own storage, so a mesh rewritten every frame allocates nothing.
    /// </summary>
    public void SetVertices(Vector3[] newVertices, int start, int length)
    {
        var source = Range(newVertices, start, length, nameof(newVertices));
        if (length != positions.Length)
            Resize(length);
        source.CopyTo(positions);
        Changed();
    }

    public void SetVertices(List<Vector3> newVertices) => SetVertices(newVertices.ToArray());

    public void SetNormals(List<Vector3> newNormals) => normals = newNormals.ToArray();

    public void SetColors(List<Color> newColors) => colors = newColors.ToArray();

    /// <summary>Colours of a range of the array, one a vertex, written into the mesh's own storage once it has the size.</summary>
    public void SetColors(Color[] newColors, int start, int length)
    {
        var source = Range(newColors, start, length, nameof(newColors));
        var target = Kept(colorValues, length, "colors");
        source.CopyTo(target);
        colorValues = target;
        Changed();
    }

    /// <summary>As <see cref="SetColors(Color[], int, int)"/>, converting each 8-bit colour in place.</summary>
    public void SetColors(Color32[] newColors, int start, int length)
    {
        var source = Range(newColors, start, length, nameof(newColors));
        var target = Kept(colorValues, length, "colors");
        for (var i = 0; i < source.Length; i++)
            target[i] = source[i];
        colorValues = target;
        Changed();
    }

    public void SetTriangles(int[] newTriangles, int submesh)
    {
        CheckSubMesh(submesh, allowNew: true);
        var checkedTriangles = CheckTriangles(newTriangles);
        if (submesh == subMeshes.Count)
            subMeshes.Add(checkedTriangles);
        else
            subMeshes[submesh] = checkedTriangles;
        Changed();
    }

    public void SetTriangles(List<int> newTriangles, int submesh) => SetTriangles(newTriangles.ToArray(), submesh);

    /// <summary>
    /// A sub-mesh's triangles from a range of the array, written into its own storage while the index count stays; the bounds
    /// are recalculated unless told not to.
    /// </summary>
    public void SetTriangles(int[] newTriangles, int trianglesStart, int trianglesLength, int submesh, bool calculateBounds = true)
    {
        CheckSubMesh(submesh, allowNew: true);
        var source = Range(newTriangles, trianglesStart, trianglesLength, nameof(newTriangles));
        CheckTriangles(source);
        if (submesh == subMeshes.Count)
            subMeshes.Add(Array.Empty<int>());
        var target = subMeshes[submesh].Length == source.Length ? subMeshes[submesh] : new int[source.Length];
        source.CopyTo(target);
        subMeshes[submesh] = target;
        if (calculateBounds)
            box = BoundsOf(positions);
        Changed();
    }

    public int[] GetTriangles(int submesh)
    {
        CheckSubMesh(submesh, allowNew: false);
        return (int[])subMeshes[submesh].Clone();
    }

    /// <summary>Texture coordinates of a channel (0 is <see cref="uv"/>, 1 is <see cref="uv2"/>, up to 7).</summary>
    public void SetUVs(int channel, Vector2[] coordinates) =>
        SetUVChannel(channel, coordinates is null ? null : Array.ConvertAll(coordinates, uv => new Vector4(uv, 0f, 0f)));

    public void SetUVs(int channel, List<Vector2> coordinates) => SetUVs(channel, coordinates.ToArray());

    /// <summary>A channel's coordinates from a range of the array, written into the mesh's own storage once it has the size.</summary>
    public void SetUVs(int channel, Vector2[] coordinates, int start, int length)
    {
        CheckChannel(channel);
        var source = Range(coordinates, start, length, nameof(coordinates));
        var target = Kept(uvChannels[channel], length, "uv coordinates");
        for (var i = 0; i < source.Length; i++)
            target[i] = new Vector4(source[i], 0f, 0f);
        uvChannels[channel] = target;
        Changed();
    }

    /// <summary>Four floats a vertex, for data such as per-vertex instancing values.</summary>
    public void SetUVs(int channel, Vector4[] coordinates) => SetUVChannel(channel, coordinates);

    public void SetUVs(int channel, List<Vector4> coordinates) => SetUVChannel(channel, coordinates.ToArray());

    public void GetUVs(int channel, List<Vector2> results)
    {
        results.Clear();
        results.AddRange(GetUV2(channel));
    }

    public void GetUVs(int channel, List<Vector4> results)
    {
        results.Clear();
        results.AddRange(UVChannel(channel));
    }

    /// <summary>Each vertex's normal: the normalised sum of the face normals of the triangles using it.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[positions.Length];
        foreach (var submesh in subMeshes)
            AddFaceNormals(submesh, sums);
        normalValues = Array.ConvertAll(sums, sum => sum.LengthSquared() > 0f ? Vector3.Normalize(sum) : Vector3.Zero);
        Changed();
    }

    public void RecalculateBounds() => bounds = BoundsOf(positions);

    /// <summary>The box around the points (empty for none).</summary>
    internal static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
            return default;
        var min = points[0];
        var max = points[0];
        foreach (var point in points)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>Hands the data to the backend; made no longer readable, the mesh keeps only what drawing needs.</summary>
    public void UploadMeshData(bool markNoLongerReadable)
    {
        if (markNoLongerReadable)
            isReadable = false;
        Changed();
    }

    /// <summary>Drops vertices, attributes and triangles; the index format stays when <paramref name="keepVertexLayout"/>.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        positions = Array.Empty<Vector3>();
        normalValues = Array.Empty<Vector3>();
        tangentValues = Array.Empty<Vector4>();
        colorValues = Array.Empty<Color>();
        uvChannels = NewUVChannels();
        subMeshes = new List<int[]> { Array.Empty<int>() };
        box = default;
        if (!keepVertexLayout)
            indices = IndexFormat.UInt16;
        Changed();
    }

    /// <summary>
    /// Replaces the geometry in one change, for meshes the engine bakes again and again: the mesh's own arrays are reused
    /// while the counts stay, normals, tangents and further uv channels are dropped, and the bounds are recalculated. The
    /// triangles make one sub-mesh, or two split at <paramref name="secondSubmeshStart"/>.
    /// </summary>
    internal void Rebuild(ReadOnlySpan<Vector3> newPositions, ReadOnlySpan<Vector2> newUV, ReadOnlySpan<Color> newColors,
        ReadOnlySpan<int> newTriangles, int secondSubmeshStart = -1)
    {
        if (newPositions.Length > MaxUInt16Vertices)
            indices = IndexFormat.UInt32;
        positions = Refilled(positions, newPositions);
        colorValues = Refilled(colorValues, newColors);
        normalValues = Array.Empty<Vector3>();
        tangentValues = Array.Empty<Vector4>();
        var uv = uvChannels[0].Length == newUV.Length ? uvChannels[0] : new Vector4[newUV.Length];
        for (var i = 0; i < uv.Length; i++)
            uv[i] = new Vector4(newUV[i], 0f, 0f);
        for (var channel = 1; channel < MaxUVChannels; channel++)
            uvChannels[channel] = Array.Empty<Vector4>();
        uvChannels[0] = uv;
        var split = secondSubmeshStart < 0 ? newTriangles.Length : secondSubmeshStart;
        var count = secondSubmeshStart < 0 ? 1 : 2;
        if (subMeshes.Count != count)
            subMeshes = count == 1 ? new List<int[]> { Array.Empty<int>() } : new List<int[]> { Array.Empty<int>(), Array.Empty<int>() };
        subMeshes[0] = Refilled(subMeshes[0], newTriangles[..split]);
        if (count == 2)
            subMeshes[1] = Refilled(subMeshes[1], newTriangles[split..]);
        box = BoundsOf(positions);
        Changed();
    }

    private static T[] Refilled<T>(T[] kept, ReadOnlySpan<T> values)
    {
        var target = kept.Length == values.Length ? kept : new T[values.Length];
        values.CopyTo(target);
        return target;
    }

    internal ReadOnlySpan<Vector3> vertexData => positions;

    internal ReadOnlySpan<Vector3> normalData => normalValues;

    internal ReadOnlySpan<Color> colorData => colorValues;

    internal ReadOnlySpan<Vector4> UVData(int channel) => UVChannel(channel);

    internal ReadOnlySpan<int> TriangleData(int submesh) => subMeshes[submesh];

    internal override EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace)
    {
        var copy = (Mesh)CloneMembers();
        copy.uvChannels = (Vector4[][])uvChannels.Clone();
        copy.subMeshes = new List<int[]>(subMeshes);
        copy.backendData = null;
        return copy;
    }

    private void AddFaceNormals(int[] submesh, Vector3[] sums)
    {
        for (var i = 0; i + 2 < submesh.Length; i += 3)
        {
            var (a, b, c) = (submesh[i], submesh[i + 1], submesh[i + 2]);
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() > 0f)
                face = Vector3.Normalize(face);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
    }

    private void SetUVChannel(int channel, Vector4[]? coordinates)
    {
        CheckChannel(channel);
        uvChannels[channel] = Attribute(coordinates, $"uv channel {channel}");
    }

    private Vector4[] UVChannel(int channel)
    {
        CheckChannel(channel);
        return uvChannels[channel];
    }

    private Vector2[] GetUV2(int channel) => Array.ConvertAll(UVChannel(channel), uv => new Vector2(uv.X, uv.Y));

    /// <summary>A copy of a per-vertex attribute, which is empty or has one value per vertex.</summary>
    private T[] Attribute<T>(T[]? values, string what)
    {
        if (values is null || values.Length == 0)
        {
            Changed();
            return Array.Empty<T>();
        }
        if (values.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': {values.Length} {what} for {positions.Length} vertices", what);
        Changed();
        return (T[])values.Clone();
    }

    /// <summary>An attribute kept at one value per vertex after the vertex count changed (cut, or padded with defaults).</summary>
    private T[] Resized<T>(T[] values)
    {
        if (values.Length == 0 || values.Length == positions.Length)
            return values;
        var resized = new T[positions.Length];
        Array.Copy(values, resized, Math.Min(values.Length, resized.Length));
        return resized;
    }

    private int[] CheckTriangles(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        CheckTriangles(values.AsSpan());
        return (int[])values.Clone();
    }

    private void CheckTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {values.Length} indices are no whole number of triangles", nameof(values));
        foreach (var index in values)
        {
            if ((uint)index >= (uint)positions.Length)
                throw new ArgumentOutOfRangeException(nameof(values), $"mesh '{name}': index {index} is outside its {positions.Length} vertices");
        }
    }

    /// <summary>A new vertex count: checked against the index format and the triangles, then every attribute cut or padded to it.</summary>
    private void Resize(int count)
    {
        if (indices == IndexFormat.UInt16 && count > MaxUInt16Vertices)
            throw new ArgumentException($"{count} vertices need 32-bit indices (set indexFormat first)", "newVertices");
        var highest = HighestIndex();
        if (highest >= count)
            throw new ArgumentException($"mesh '{name}': its triangles use vertex {highest}, more than {count} given (Clear it first)", "newVertices");
        positions = new Vector3[count];
        normalValues = Resized(normalValues);
        tangentValues = Resized(tangentValues);
        colorValues = Resized(colorValues);
        for (var channel = 0; channel < MaxUVChannels; channel++)
            uvChannels[channel] = Resized(uvChannels[channel]);
    }

    private int HighestIndex()
    {
        var highest = -1;
        foreach (var submesh in subMeshes)
        {
            foreach (var index in submesh)
                highest = Math.Max(highest, index);
        }
        return highest;
    }

    private static ReadOnlySpan<T> Range<T>(T[] values, int start, int length, string what)
    {
        ArgumentNullException.ThrowIfNull(values, what);
        if (start < 0 || length < 0 || start > values.Length - length)
            throw new ArgumentOutOfRangeException(what, $"{length} values from {start} do not fit in {values.Length}");
        return values.AsSpan(start, length);
    }

    /// <summary>The storage for a per-vertex attribute of <paramref name="count"/> values: the kept array when it has the size.</summary>
    private T[] Kept<T>(T[] kept, int count, string what)
    {
        if (count != 0 && count != positions.Length)
            throw new ArgumentException($"mesh '{name}': {count} {what} for {positions.Length} vertices", what);
        return kept.Length == count ? kept : new T[count];
    }

    private void CheckSubMesh(int submesh, bool allowNew)
    {
        var limit = allowNew ? subMeshes.Count : subMeshes.Count - 1;
        if (submesh < 0 || submesh > limit)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"mesh '{name}' has {subMeshes.Count} sub-meshes, no {submesh}");
    }

    private static void CheckChannel(int channel)
    {
        if ((uint)channel >= MaxUVChannels)
            throw new ArgumentOutOfRangeException(nameof(channel), $"uv channels run 0 to {MaxUVChannels - 1}, not {channel}");
    }

    private static Vector4[][] NewUVChannels() => Enumerable.Range(0, MaxUVChannels).Select(_ => Array.Empty<Vector4>()).ToArray();

    private void Changed() => version++;
}
