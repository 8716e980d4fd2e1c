using System.Numerics;

namespace Engine;

/// <summary>
/// A shader with values for its properties, keywords, a render queue and pass switches. Every pass is enabled until switched
/// off; pass names ignore case. Setters on a destroyed material do nothing, so an effect still running after its owner
/// destroyed the material cannot fail.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private Shader shaderAsset;
    private ShaderPropertyStore values = new();
    private HashSet<string> keywordsOn = new(StringComparer.Ordinal);
    private HashSet<string> disabledPasses = new(StringComparer.OrdinalIgnoreCase);
    private int queue = -1;

    public Material(Shader shader)
    {
        shaderAsset = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
    }

    /// <summary>The shader <see cref="Shader.Find"/> gives for the name; a shader of that name without passes when none is known.</summary>
    public Material(string shaderName)
        : this(ShaderNamed(shaderName))
    {
    }

    /// <summary>A copy of <paramref name="source"/>'s shader, values, keywords, queue and pass switches.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderAsset = source.shaderAsset;
        name = source.name;
        CopyStateFrom(source);
    }

    public Shader shader
    {
        get => shaderAsset;
        set
        {
            if (!isDestroyed && value is not null)
                shaderAsset = value;
        }
    }

    /// <summary>The shader's name; setting it switches to the shader found by that name.</summary>
    public string shaderName
    {
        get => shaderAsset.name;
        set => shader = ShaderNamed(value);
    }

    /// <summary>The queue it draws in; -1 (the default) stands for the shader's own.</summary>
    public int renderQueue
    {
        get => queue < 0 ? shaderAsset.renderQueue : queue;
        set
        {
            if (!isDestroyed)
                queue = value < 0 ? -1 : value;
        }
    }

    public int passCount => shaderAsset.passCount;

    /// <summary>The values set on the material itself, by property id, for its saved form.</summary>
    internal IEnumerable<(int Id, ShaderValue Value)> ownValues => values.ids.Select(id => (id, values.Get(id)));

    internal IEnumerable<string> disabledPassNames => disabledPasses;

    /// <summary>The queue set on the material, -1 when it follows its shader's.</summary>
    internal int ownRenderQueue => queue;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>The keywords switched on in this material.</summary>
    public string[] shaderKeywords
    {
        get => keywordsOn.ToArray();
        set
        {
            if (isDestroyed)
                return;
            keywordsOn = new HashSet<string>(value ?? Array.Empty<string>(), StringComparer.Ordinal);
        }
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int nameID, float value)
    {
        if (!isDestroyed)
            values.SetFloat(nameID, value);
    }

    public void SetInt(string name, int value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetInt(int nameID, int value) => SetFloat(nameID, value);

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int nameID, Color value) => SetVector(nameID, value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int nameID, Vector4 value)
    {
        if (!isDestroyed)
            values.SetVector(nameID, value);
    }

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    public void SetMatrix(int nameID, Matrix4x4 value)
    {
        if (!isDestroyed)
            values.SetMatrix(nameID, value);
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int nameID, Texture? value)
    {
        if (!isDestroyed)
            values.SetTexture(nameID, value);
    }

    public void SetVectorArray(string name, Vector4[] array) => SetVectorArray(Shader.PropertyToID(name), array);

    public void SetVectorArray(int nameID, Vector4[] array)
    {
        if (!isDestroyed)
            values.SetVectorArray(nameID, array);
    }

    public void SetVectorArray(int nameID, List<Vector4> array) => SetVectorArray(nameID, array.ToArray());

    public void SetVectorArray(string name, List<Vector4> array) => SetVectorArray(Shader.PropertyToID(name), array.ToArray());

    /// <summary>The scale part (xy) of the texture's "_ST" vector.</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureST(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    /// <summary>The offset part (zw) of the texture's "_ST" vector.</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureST(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureST(name);
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureST(name);
        return new Vector2(st.Z, st.W);
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int nameID) => Own(nameID).floatValue;

    public int GetInt(string name) => (int)GetFloat(name);

    public int GetInt(int nameID) => (int)GetFloat(nameID);

    public Color GetColor(string name) => GetVector(Shader.PropertyToID(name));

    public Color GetColor(int nameID) => GetVector(nameID);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int nameID) => Own(nameID) is { kind: ShaderValueKind.Float or ShaderValueKind.Vector } value ? value.vector : Vector4.Zero;

    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));

    public Matrix4x4 GetMatrix(int nameID) => Own(nameID) is { kind: ShaderValueKind.Matrix } value ? value.matrix : Matrix4x4.Identity;

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int nameID) => Own(nameID).texture;

    public Vector4[] GetVectorArray(string name) => GetVectorArray(Shader.PropertyToID(name));

    public Vector4[] GetVectorArray(int nameID) => values.GetVectorArray(nameID);

    /// <summary>Whether the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int nameID) => shaderAsset.DeclaresProperty(nameID) || values.Has(nameID);

    public void EnableKeyword(string keyword)
    {
        if (!isDestroyed && !string.IsNullOrEmpty(keyword))
            keywordsOn.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        if (!isDestroyed && keyword is not null)
            keywordsOn.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => keywordsOn.Contains(keyword);

    /// <summary>Switches a pass such as "ShadowCaster" on or off.</summary>
    public void SetShaderPassEnabled(string passName, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(passName);
        if (isDestroyed)
            return;
        if (enabled)
            disabledPasses.Remove(passName);
        else
            disabledPasses.Add(passName);
    }

    public bool GetShaderPassEnabled(string passName) => !disabledPasses.Contains(passName);

    /// <summary>The index of the shader's pass of that name (any case), or -1.</summary>
    public int FindPass(string passName) => shaderAsset.FindPass(passName);

    public string GetPassName(int pass) => (uint)pass < (uint)shaderAsset.passCount ? shaderAsset.passes[pass].name : "";

    /// <summary>Takes over another material's values, keywords and pass switches (not its shader).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!isDestroyed)
            CopyStateFrom(source);
    }

    /// <summary>
    /// The value a draw gives the uniform: for a property the shader declares, the block's value, else the material's, else
    /// the shader's default; for an undeclared uniform, the block's, else the material's, else the global store's.
    /// </summary>
    public ShaderValue Resolve(int nameID, MaterialPropertyBlock? block = null) => Resolve(nameID, block, Shader.GetGlobal);

    /// <summary>As <see cref="Resolve(int, MaterialPropertyBlock?)"/>, with the global values of a recorded moment.</summary>
    public ShaderValue Resolve(int nameID, MaterialPropertyBlock? block, Func<int, ShaderValue> globals)
    {
        var fromBlock = block?.Get(nameID) ?? ShaderValue.none;
        if (fromBlock.exists)
            return fromBlock;
        var own = values.Get(nameID);
        if (own.exists)
            return own;
        return shaderAsset.FindProperty(nameID) is { } declared ? declared.defaultValue : globals(nameID);
    }

    public ShaderValue Resolve(string name, MaterialPropertyBlock? block = null) => Resolve(Shader.PropertyToID(name), block);

    /// <summary>The variant a draw uses: the shader's declared keywords, in declared order, that are on here or globally.</summary>
    public string[] GetActiveVariant()
    {
        var variant = new List<string>();
        foreach (var keyword in shaderAsset.keywords)
        {
            if (keywordsOn.Contains(keyword) || Shader.IsKeywordEnabled(keyword))
                variant.Add(keyword);
        }
        return variant.ToArray();
    }

    internal override EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace)
    {
        var copy = (Material)CloneMembers();
        copy.CopyStateFrom(this);
        return copy;
    }

    private void CopyStateFrom(Material source)
    {
        values = new ShaderPropertyStore();
        values.CopyFrom(source.values);
        keywordsOn = new HashSet<string>(source.keywordsOn, StringComparer.Ordinal);
        disabledPasses = new HashSet<string>(source.disabledPasses, StringComparer.OrdinalIgnoreCase);
        queue = source.queue;
    }

    /// <summary>The material's value, or the shader's default when it holds none.</summary>
    private ShaderValue Own(int nameID)
    {
        var own = values.Get(nameID);
        if (own.exists)
            return own;
        return shaderAsset.FindProperty(nameID)?.defaultValue ?? ShaderValue.none;
    }

    private Vector4 GetTextureST(string name)
    {
        var id = Shader.PropertyToID(name + "_ST");
        return Own(id).exists ? GetVector(id) : new Vector4(1f, 1f, 0f, 0f);
    }

    private static Shader ShaderNamed(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        return Shader.Find(shaderName) ?? new Shader(shaderName);
    }
}
