using System.Numerics;

namespace Engine;

/// <summary>One value a draw hands to a shader uniform: a float, a vector (colours too), a matrix, a texture or a vector array.</summary>
public readonly record struct ShaderValue(ShaderValueKind kind, Vector4 vector, Matrix4x4 matrix, Texture? texture, Vector4[]? vectors)
{
    public static ShaderValue none => default;

    public float floatValue => vector.X;

    public bool exists => kind != ShaderValueKind.None;

    public static ShaderValue Float(float value) => new(ShaderValueKind.Float, new Vector4(value, 0f, 0f, 0f), default, null, null);

    public static ShaderValue Vector(Vector4 value) => new(ShaderValueKind.Vector, value, default, null, null);

    public static ShaderValue Matrix(Matrix4x4 value) => new(ShaderValueKind.Matrix, default, value, null, null);

    public static ShaderValue Texture(Texture? value) => new(ShaderValueKind.Texture, default, default, value, null);

    public static ShaderValue VectorArray(Vector4[] values) => new(ShaderValueKind.VectorArray, default, default, null, values);
}
