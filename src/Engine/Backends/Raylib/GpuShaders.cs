using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Compiled shader variants for one window, made on first use per shader, pass and keyword set. A variant that fails to
/// compile logs its GLSL error once, naming shader, pass and keywords, and draws with "Hidden/Error" instead.
/// </summary>
internal sealed class GpuShaders : IDisposable
{
    public const string InstancingKeyword = "INSTANCING_ON";

    private readonly Dictionary<(Shader shader, int pass, string keywords), GpuShaderVariant> variants = new();
    private readonly List<(Shader shader, int pass, string keywords)> dead = new();

    public int Count => variants.Count;

    public GpuShaderVariant Get(Shader shader, int pass, IReadOnlyList<string> keywords)
    {
        var key = (shader, pass, string.Join(' ', keywords));
        if (variants.TryGetValue(key, out var variant))
            return variant;
        variant = Compile(shader, pass, keywords) ?? Fallback(shader, pass, key.Item3, keywords);
        variants[key] = variant;
        return variant;
    }

    /// <summary>Frees the programs of destroyed shaders.</summary>
    public void Sweep()
    {
        dead.Clear();
        foreach (var key in variants.Keys)
        {
            if (!key.shader.IsAlive())
                dead.Add(key);
        }
        foreach (var key in dead)
        {
            Unload(variants[key]);
            variants.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var variant in variants.Values)
            Unload(variant);
        variants.Clear();
    }

    private static void Unload(GpuShaderVariant variant)
    {
        if (!variant.isFallback)
            Rlgl.UnloadShaderProgram(variant.program);
    }

    private GpuShaderVariant Fallback(Shader shader, int pass, string keywordText, IReadOnlyList<string> keywords)
    {
        var error = Shader.Find(BuiltInShaders.HiddenError)!;
        var instanced = keywords.Contains(InstancingKeyword) ? new[] { InstancingKeyword } : [];
        var stand = Get(error, 0, instanced);
        return new GpuShaderVariant { program = stand.program, uniforms = stand.uniforms, instanceLocation = stand.instanceLocation, isFallback = true };
    }

    private static GpuShaderVariant? Compile(Shader shader, int pass, IReadOnlyList<string> keywords)
    {
        if ((uint)pass >= (uint)shader.passCount)
            return null;
        var source = shader.passes[pass];
        var vertex = ShaderSource.WithKeywords(source.vertexSource, keywords);
        var fragment = ShaderSource.WithKeywords(source.fragmentSource, keywords);
        uint program = 0;
        var heard = RaylibLog.Listen(() => program = Load(vertex, fragment));
        if (program == 0 || program == Rlgl.GetShaderIdDefault())
        {
            var errors = heard.Where(line => line.Contains("error", StringComparison.OrdinalIgnoreCase)).ToList();
            Debug.LogError($"shader \"{shader.name}\" pass {pass} \"{source.name}\" keywords [{string.Join(' ', keywords)}] does not compile: "
                + string.Join(" | ", errors.Count > 0 ? errors : heard));
            return null;
        }
        return new GpuShaderVariant
        {
            program = program,
            uniforms = Locate(program, ShaderSource.Uniforms(vertex).Concat(ShaderSource.Uniforms(fragment))),
            instanceLocation = AttributeLocation(program, "instanceTransform"),
        };
    }

    private static unsafe uint Load(string vertex, string fragment)
    {
        var vs = Marshal.StringToCoTaskMemUTF8(vertex);
        var fs = Marshal.StringToCoTaskMemUTF8(fragment);
        try
        {
            return Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    private static List<GpuShaderVariant.Uniform> Locate(uint program, IEnumerable<ShaderSource.Declared> declared)
    {
        var uniforms = new List<GpuShaderVariant.Uniform>();
        foreach (var uniform in declared.DistinctBy(uniform => uniform.name))
        {
            var location = UniformLocation(program, uniform.name);
            if (location >= 0)
                uniforms.Add(new GpuShaderVariant.Uniform(uniform.name, Shader.PropertyToID(uniform.name), TypeOf(uniform.type), uniform.arraySize, location));
        }
        return uniforms;
    }

    private static GpuShaderVariant.UniformType TypeOf(string glsl) => glsl switch
    {
        "float" => GpuShaderVariant.UniformType.Float,
        "vec2" => GpuShaderVariant.UniformType.Vec2,
        "vec3" => GpuShaderVariant.UniformType.Vec3,
        "vec4" => GpuShaderVariant.UniformType.Vec4,
        "int" or "bool" => GpuShaderVariant.UniformType.Int,
        "mat4" => GpuShaderVariant.UniformType.Mat4,
        "sampler2D" => GpuShaderVariant.UniformType.Sampler2D,
        "samplerCube" => GpuShaderVariant.UniformType.SamplerCube,
        _ => GpuShaderVariant.UniformType.Other,
    };

    private static int UniformLocation(uint program, string name) => LocationOf(program, name, attribute: false);

    private static int AttributeLocation(uint program, string name) => LocationOf(program, name, attribute: true);

    private static unsafe int LocationOf(uint program, string name, bool attribute)
    {
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            return attribute ? Rlgl.GetLocationAttrib(program, (sbyte*)text) : Rlgl.GetLocationUniform(program, (sbyte*)text);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }
}
