using System.Numerics;

namespace Engine;

/// <summary>
/// Values for one draw that override the material's without changing it. A vector array given with an instanced draw holds
/// one value per instance, in the order of the instances.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly ShaderPropertyStore values = new();

    public bool isEmpty => values.count == 0;

    public void Clear() => values.Clear();

    public void SetFloat(string name, float value) => values.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int nameID, float value) => values.SetFloat(nameID, value);

    public void SetInt(string name, int value) => values.SetFloat(Shader.PropertyToID(name), value);

    public void SetInt(int nameID, int value) => values.SetFloat(nameID, value);

    public void SetColor(string name, Color value) => values.SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int nameID, Color value) => values.SetVector(nameID, value);

    public void SetVector(string name, Vector4 value) => values.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int nameID, Vector4 value) => values.SetVector(nameID, value);

    public void SetMatrix(string name, Matrix4x4 value) => values.SetMatrix(Shader.PropertyToID(name), value);

    public void SetMatrix(int nameID, Matrix4x4 value) => values.SetMatrix(nameID, value);

    public void SetTexture(string name, Texture? value) => values.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int nameID, Texture? value) => values.SetTexture(nameID, value);

    public void SetVectorArray(string name, Vector4[] array) => values.SetVectorArray(Shader.PropertyToID(name), array);

    public void SetVectorArray(int nameID, Vector4[] array) => values.SetVectorArray(nameID, array);

    public void SetVectorArray(int nameID, List<Vector4> array) => values.SetVectorArray(nameID, array.ToArray());

    public void SetVectorArray(string name, List<Vector4> array) => values.SetVectorArray(Shader.PropertyToID(name), array.ToArray());

    public float GetFloat(string name) => values.GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int nameID) => values.GetFloat(nameID);

    public int GetInt(string name) => (int)values.GetFloat(Shader.PropertyToID(name));

    public int GetInt(int nameID) => (int)values.GetFloat(nameID);

    public Color GetColor(string name) => values.GetVector(Shader.PropertyToID(name));

    public Color GetColor(int nameID) => values.GetVector(nameID);

    public Vector4 GetVector(string name) => values.GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int nameID) => values.GetVector(nameID);

    public Matrix4x4 GetMatrix(string name) => values.GetMatrix(Shader.PropertyToID(name));

    public Matrix4x4 GetMatrix(int nameID) => values.GetMatrix(nameID);

    public Texture? GetTexture(string name) => values.GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int nameID) => values.GetTexture(nameID);

    public Vector4[] GetVectorArray(string name) => values.GetVectorArray(Shader.PropertyToID(name));

    public Vector4[] GetVectorArray(int nameID) => values.GetVectorArray(nameID);

    public bool HasProperty(string name) => values.Has(Shader.PropertyToID(name));

    public bool HasProperty(int nameID) => values.Has(nameID);

    /// <summary>The block's value for the id, or <see cref="ShaderValue.none"/>.</summary>
    public ShaderValue Get(int nameID) => values.Get(nameID);

    internal void CopyFrom(MaterialPropertyBlock other) => values.CopyFrom(other.values);

    internal IEnumerable<int> propertyIds => values.ids;
}
