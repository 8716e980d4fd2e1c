using System.Numerics;

namespace Engine;

/// <summary>
/// A shader: its declared properties with defaults, declared keywords and passes of GLSL 330 sources. <see cref="Find"/> looks
/// through the loaded shaders (the first loaded of a name wins) and then the built-in ones. The static members are the global
/// store: values an undeclared uniform reads at a draw, and keywords that are on for every material.
/// </summary>
public sealed class Shader : EngineObject
{
    public const int GeometryQueue = 2000;

    private static readonly object idLock = new();
    private static readonly Dictionary<string, int> idsByName = new(StringComparer.Ordinal);
    private static readonly List<string> namesById = new();
    private static readonly Dictionary<string, Shader> loaded = new(StringComparer.Ordinal);
    private static readonly ShaderPropertyStore globals = new();
    private static readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);

    private readonly List<ShaderProperty> declared = new();
    private readonly Dictionary<int, ShaderProperty> declaredById = new();
    private readonly List<string> declaredKeywords = new();

    public Shader(string name)
    {
        this.name = name;
    }

    public int renderQueue { get; set; } = GeometryQueue;

    /// <summary>Shader-level tags such as "RenderType".</summary>
    public Dictionary<string, string> tags { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<ShaderProperty> properties => declared;

    /// <summary>The keywords the shader has variants for, in their declared order.</summary>
    public IReadOnlyList<string> keywords => declaredKeywords;

    public List<ShaderPass> passes { get; } = new();

    public int passCount => passes.Count;

    public bool isSupported => passes.Count > 0;

    /// <summary>Declares a property; a second declaration of a name replaces the first.</summary>
    public void AddProperty(ShaderProperty property)
    {
        ArgumentNullException.ThrowIfNull(property);
        if (declaredById.TryGetValue(property.nameID, out var previous))
            declared.Remove(previous);
        declared.Add(property);
        declaredById[property.nameID] = property;
    }

    public void AddKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        if (!declaredKeywords.Contains(keyword))
            declaredKeywords.Add(keyword);
    }

    public ShaderProperty? FindProperty(int nameID) => declaredById.GetValueOrDefault(nameID);

    public bool DeclaresProperty(int nameID) => declaredById.ContainsKey(nameID);

    public bool DeclaresKeyword(string keyword) => declaredKeywords.Contains(keyword);

    /// <summary>The index of the pass of that name (any case), or -1.</summary>
    public int FindPass(string passName) => passes.FindIndex(pass => string.Equals(pass.name, passName, StringComparison.OrdinalIgnoreCase));

    /// <summary>The loaded shader of that name (the first loaded), else the built-in one; null when neither exists.</summary>
    public static Shader? Find(string name)
    {
        if (name is null)
            return null;
        if (loaded.TryGetValue(name, out var shader) && shader.IsAlive())
            return shader;
        return BuiltInShaders.Find(name);
    }

    /// <summary>Makes a shader loaded from a bundle findable by name; a name already held by a live shader keeps that one.</summary>
    public static void AddLoaded(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (loaded.TryGetValue(shader.name, out var first) && first.IsAlive())
            return;
        loaded[shader.name] = shader;
    }

    /// <summary>A number for a property name, the same for the whole run; safe from any thread.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (idLock)
        {
            if (idsByName.TryGetValue(name, out var id))
                return id;
            id = namesById.Count;
            namesById.Add(name);
            idsByName[name] = id;
            return id;
        }
    }

    /// <summary>The name behind a property id, or "" for an unknown id.</summary>
    public static string IDToPropertyName(int nameID)
    {
        lock (idLock)
            return (uint)nameID < (uint)namesById.Count ? namesById[nameID] : "";
    }

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int nameID, float value) => SetGlobal(nameID, ShaderValue.Float(value));

    public static void SetGlobalInt(string name, int value) => SetGlobalFloat(PropertyToID(name), value);

    public static void SetGlobalInt(int nameID, int value) => SetGlobal(nameID, ShaderValue.Float(value));

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalColor(int nameID, Color value) => SetGlobal(nameID, ShaderValue.Vector(value));

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int nameID, Vector4 value) => SetGlobal(nameID, ShaderValue.Vector(value));

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(PropertyToID(name), value);

    public static void SetGlobalMatrix(int nameID, Matrix4x4 value) => SetGlobal(nameID, ShaderValue.Matrix(value));

    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToID(name), value);

    public static void SetGlobalTexture(int nameID, Texture? value) => SetGlobal(nameID, ShaderValue.Texture(value));

    public static void SetGlobalVectorArray(string name, Vector4[] values) => SetGlobalVectorArray(PropertyToID(name), values);

    public static void SetGlobalVectorArray(int nameID, Vector4[] values) => SetGlobal(nameID, ShaderValue.VectorArray(values.ToArray()));

    public static void SetGlobalVectorArray(int nameID, List<Vector4> values) => SetGlobal(nameID, ShaderValue.VectorArray(values.ToArray()));

    public static float GetGlobalFloat(string name) => globals.GetFloat(PropertyToID(name));

    public static float GetGlobalFloat(int nameID) => globals.GetFloat(nameID);

    public static int GetGlobalInt(string name) => (int)globals.GetFloat(PropertyToID(name));

    public static int GetGlobalInt(int nameID) => (int)globals.GetFloat(nameID);

    public static Color GetGlobalColor(string name) => globals.GetVector(PropertyToID(name));

    public static Color GetGlobalColor(int nameID) => globals.GetVector(nameID);

    public static Vector4 GetGlobalVector(string name) => globals.GetVector(PropertyToID(name));

    public static Vector4 GetGlobalVector(int nameID) => globals.GetVector(nameID);

    public static Matrix4x4 GetGlobalMatrix(string name) => globals.GetMatrix(PropertyToID(name));

    public static Matrix4x4 GetGlobalMatrix(int nameID) => globals.GetMatrix(nameID);

    public static Texture? GetGlobalTexture(string name) => globals.GetTexture(PropertyToID(name));

    public static Texture? GetGlobalTexture(int nameID) => globals.GetTexture(nameID);

    public static Vector4[] GetGlobalVectorArray(string name) => globals.GetVectorArray(PropertyToID(name));

    public static Vector4[] GetGlobalVectorArray(int nameID) => globals.GetVectorArray(nameID);

    public static void EnableKeyword(string keyword) => SetGlobalKeyword(keyword, true);

    public static void DisableKeyword(string keyword) => SetGlobalKeyword(keyword, false);

    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    /// <summary>The global value of a property id, or <see cref="ShaderValue.none"/>.</summary>
    public static ShaderValue GetGlobal(int nameID) => globals.Get(nameID);

    /// <summary>Copies the global store, for a frame record to start from.</summary>
    internal static void CopyGlobalsInto(ShaderPropertyStore values, HashSet<string> keywords)
    {
        values.CopyFrom(globals);
        keywords.Clear();
        keywords.UnionWith(globalKeywords);
    }

    /// <summary>Forgets the global values and keywords (a fresh run).</summary>
    public static void ResetGlobals()
    {
        globals.Clear();
        globalKeywords.Clear();
    }

    /// <summary>Stores a global value and records the change in the frame, where later draws see it.</summary>
    private static void SetGlobal(int nameID, ShaderValue value)
    {
        globals.Set(nameID, value);
        Graphics.frame.Add(new GlobalSetCommand(nameID, value));
    }

    private static void SetGlobalKeyword(string keyword, bool enabled)
    {
        if (enabled)
            globalKeywords.Add(keyword);
        else
            globalKeywords.Remove(keyword);
        Graphics.frame.Add(new GlobalKeywordCommand(keyword, enabled));
    }
}
