namespace Engine;

/// <summary>What a shader property or uniform holds. Ints and floats share <see cref="Float"/>, colours and vectors <see cref="Vector"/>.</summary>
public enum ShaderValueKind
{
    None = 0,
    Float = 1,
    Vector = 2,
    Matrix = 3,
    Texture = 4,
    VectorArray = 5,
}
