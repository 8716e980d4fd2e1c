namespace Engine;

/// <summary>
/// A render state of a pass (blend factor, depth write, depth test, cull): a fixed number, or the name of a float property
/// of the material (such as "_SrcBlend") read at each draw.
/// </summary>
public readonly record struct PassSetting(float value, string? property = null)
{
    public bool isProperty => property is not null;

    public static PassSetting Property(string name) => new(0f, name);

    public static implicit operator PassSetting(float value) => new(value);

    public static implicit operator PassSetting(BlendMode value) => new((float)value);

    public static implicit operator PassSetting(CompareFunction value) => new((float)value);

    public static implicit operator PassSetting(CullMode value) => new((float)value);

    /// <summary>The number for a draw of <paramref name="material"/>: the fixed value, or the material's value of the property.</summary>
    public int Resolve(Material? material, MaterialPropertyBlock? block = null)
    {
        if (property is null)
            return (int)value;
        if (material is null)
            return 0;
        return (int)material.Resolve(Shader.PropertyToID(property), block).floatValue;
    }

    public override string ToString() => property ?? value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
