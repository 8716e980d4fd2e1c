namespace Engine;

/// <summary>The shaders every run has, made on first use: textured and flat unlit, and the alpha-blended sprite and UI shaders.</summary>
internal static class BuiltInShaders
{
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitColor = "Unlit/Color";
    public const string SpritesDefault = "Sprites/Default";
    public const string UIDefault = "UI/Default";
    public const string ParticlesUnlit = "Particles/Unlit";

    private const int TransparentQueue = 3000;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
        }
        """;

    private const string FlatSource = """
        #version 330
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = _Color;
        }
        """;

    private static readonly Dictionary<string, Shader> made = new(StringComparer.Ordinal);

    public static Shader? Find(string name)
    {
        if (made.TryGetValue(name, out var shader) && shader.IsAlive())
            return shader;
        shader = Make(name);
        if (shader is not null)
            made[name] = shader;
        return shader;
    }

    private static Shader? Make(string name) => name switch
    {
        UnlitTexture => Opaque(name, TexturedSource, textured: true),
        UnlitColor => Opaque(name, FlatSource, textured: false),
        SpritesDefault or UIDefault or ParticlesUnlit => Blended(name),
        _ => null,
    };

    private static Shader Opaque(string name, string fragmentSource, bool textured)
    {
        var shader = new Shader(name);
        if (textured)
            shader.AddProperty(ShaderProperty.Texture("_MainTex"));
        shader.AddProperty(ShaderProperty.Color("_Color", Color.white));
        shader.passes.Add(new ShaderPass("Unlit", VertexSource, fragmentSource) { lightMode = "SRPDefaultUnlit" });
        return shader;
    }

    private static Shader Blended(string name)
    {
        var shader = Opaque(name, TexturedSource, textured: true);
        shader.renderQueue = TransparentQueue;
        var pass = shader.passes[0];
        pass.srcBlend = BlendMode.SrcAlpha;
        pass.dstBlend = BlendMode.OneMinusSrcAlpha;
        pass.zWrite = 0f;
        pass.cull = CullMode.Off;
        return shader;
    }
}
