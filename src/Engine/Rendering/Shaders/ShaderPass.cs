namespace Engine;

/// <summary>One pass of a shader: its name and tags ("LightMode"), its GLSL 330 sources and its render states.</summary>
public sealed class ShaderPass
{
    public const string LightModeTag = "LightMode";

    public ShaderPass(string name, string vertexSource, string fragmentSource)
    {
        this.name = name ?? "";
        this.vertexSource = vertexSource ?? "";
        this.fragmentSource = fragmentSource ?? "";
    }

    public string name { get; set; }

    public Dictionary<string, string> tags { get; } = new(StringComparer.Ordinal);

    /// <summary>The "LightMode" tag: which of the pipeline's passes draws with it ("UniversalForward", "ShadowCaster", ...).</summary>
    public string lightMode
    {
        get => tags.TryGetValue(LightModeTag, out var mode) ? mode : "";
        set => tags[LightModeTag] = value ?? "";
    }

    public string vertexSource { get; set; }

    public string fragmentSource { get; set; }

    public PassSetting srcBlend { get; set; } = BlendMode.One;

    public PassSetting dstBlend { get; set; } = BlendMode.Zero;

    /// <summary>1 writes depth, 0 does not.</summary>
    public PassSetting zWrite { get; set; } = 1f;

    public PassSetting zTest { get; set; } = CompareFunction.LessEqual;

    public PassSetting cull { get; set; } = CullMode.Back;
}
