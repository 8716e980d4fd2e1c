using System.Numerics;

namespace Engine;

/// <summary>
/// Values by property id, as materials, property blocks and the global store keep them. A vector array is copied in,
/// so later changes to the caller's array do not reach the draw.
/// </summary>
internal sealed class ShaderPropertyStore
{
    private readonly Dictionary<int, ShaderValue> values = new();

    public int count => values.Count;

    public IEnumerable<int> ids => values.Keys;

    public void Set(int id, ShaderValue value) => values[id] = value;

    public void SetFloat(int id, float value) => values[id] = ShaderValue.Float(value);

    public void SetVector(int id, Vector4 value) => values[id] = ShaderValue.Vector(value);

    public void SetMatrix(int id, Matrix4x4 value) => values[id] = ShaderValue.Matrix(value);

    public void SetTexture(int id, Texture? value) => values[id] = ShaderValue.Texture(value);

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> value) => values[id] = ShaderValue.VectorArray(value.ToArray());

    public ShaderValue Get(int id) => values.TryGetValue(id, out var value) ? value : ShaderValue.none;

    public bool Has(int id) => values.ContainsKey(id);

    public float GetFloat(int id) => Get(id) is { kind: ShaderValueKind.Float or ShaderValueKind.Vector } value ? value.floatValue : 0f;

    public Vector4 GetVector(int id) => Get(id) is { kind: ShaderValueKind.Float or ShaderValueKind.Vector } value ? value.vector : Vector4.Zero;

    public Matrix4x4 GetMatrix(int id) => Get(id) is { kind: ShaderValueKind.Matrix } value ? value.matrix : Matrix4x4.Identity;

    public Texture? GetTexture(int id) => Get(id) is { kind: ShaderValueKind.Texture } value ? value.texture : null;

    public Vector4[] GetVectorArray(int id) =>
        Get(id) is { kind: ShaderValueKind.VectorArray, vectors: { } vectors } ? (Vector4[])vectors.Clone() : Array.Empty<Vector4>();

    public void Clear() => values.Clear();

    public void CopyFrom(ShaderPropertyStore other)
    {
        values.Clear();
        foreach (var (id, value) in other.values)
            values[id] = value;
    }
}
