namespace Engine;

/// <summary>
/// An asset listing shader variants (a shader and its keywords) to prepare ahead of drawing. Programs are built when a variant
/// is first drawn, so <see cref="WarmUp"/> has nothing to prepare ahead and leaves <see cref="isWarmedUp"/> false.
/// </summary>
public sealed class ShaderVariantCollection : EngineObject
{
    /// <summary>A shader with the keywords of one of its variants.</summary>
    public readonly record struct ShaderVariant(Shader shader, string[] keywords);

    private readonly List<ShaderVariant> variants = new();

    public int variantCount => variants.Count;

    public int shaderCount => variants.Select(variant => variant.shader).Distinct().Count();

    public bool isWarmedUp => false;

    public bool Add(ShaderVariant variant)
    {
        if (Contains(variant))
            return false;
        variants.Add(variant);
        return true;
    }

    public bool Contains(ShaderVariant variant) =>
        variants.Exists(held => held.shader == variant.shader && held.keywords.Order().SequenceEqual(variant.keywords.Order()));

    public void Clear() => variants.Clear();

    public void WarmUp()
    {
    }
}
