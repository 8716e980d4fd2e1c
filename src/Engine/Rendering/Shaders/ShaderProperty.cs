using System.Numerics;

namespace Engine;

/// <summary>
/// A property a shader declares, with its default: <see cref="defaultVector"/> for colours and vectors, its x for floats and ints,
/// <see cref="defaultTexture"/> ("white", "black", "grey" or empty for none) for textures.
/// </summary>
public sealed record ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultVector = default, string defaultTexture = "")
{
    public int nameID { get; } = Shader.PropertyToID(name);

    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, value);

    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    public static ShaderProperty Texture(string name, string defaultTexture = "white") =>
        new(name, ShaderPropertyType.Texture, default, defaultTexture);

    /// <summary>The default as the draw sees it.</summary>
    public ShaderValue defaultValue => type switch
    {
        ShaderPropertyType.Texture => ShaderValue.Texture(Texture2D.BuiltIn(defaultTexture)),
        ShaderPropertyType.Float or ShaderPropertyType.Range or ShaderPropertyType.Int => ShaderValue.Float(defaultVector.X),
        _ => ShaderValue.Vector(defaultVector),
    };
}
