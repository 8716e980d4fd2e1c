namespace Engine;

/// <summary>
/// The shaders every run has, made on first use: textured and flat unlit, lit "Standard", the alpha-blended sprite, UI and
/// particle shaders, and the hidden ones the backend draws with (copies, vignette, and magenta for shaders that fail).
/// Their sources follow the engine's shader contract: the vertex attributes and engine uniforms the backend sets, and
/// INSTANCING_ON for instanced draws with per-instance arrays read at gl_InstanceID.
/// </summary>
internal static class BuiltInShaders
{
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitColor = "Unlit/Color";
    public const string Standard = "Standard";
    public const string SpritesDefault = "Sprites/Default";
    public const string UIDefault = "UI/Default";
    public const string ParticlesUnlit = "Particles/Unlit";
    public const string HiddenBlitCopy = "Hidden/BlitCopy";
    public const string HiddenVignette = "Hidden/Vignette";
    public const string HiddenError = "Hidden/Error";

    private const int TransparentQueue = 3000;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        #ifdef INSTANCING_ON
        in mat4 instanceTransform;
        uniform vec4 _Color[120];
        #else
        uniform mat4 _ObjectToWorld;
        uniform vec4 _Color;
        #endif
        uniform mat4 _MatrixVP;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCING_ON
            mat4 model = instanceTransform;
            vec4 tint = _Color[gl_InstanceID];
        #else
            mat4 model = _ObjectToWorld;
            vec4 tint = _Color;
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * tint;
            gl_Position = _MatrixVP * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor;
        }
        """;

    private const string FlatSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCING_ON
        in mat4 instanceTransform;
        uniform vec4 _Color[120];
        uniform vec4 _LightmapST[120];
        #else
        uniform mat4 _ObjectToWorld;
        uniform vec4 _Color;
        uniform vec4 _LightmapST;
        #endif
        uniform mat4 _MatrixVP;
        uniform mat4 _MainLightShadowMatrix;
        out vec2 fragTexCoord;
        out vec2 fragLightmapCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowCoord;
        void main()
        {
        #ifdef INSTANCING_ON
            mat4 model = instanceTransform;
            vec4 tint = _Color[gl_InstanceID];
            vec4 lightmapST = _LightmapST[gl_InstanceID];
        #else
            mat4 model = _ObjectToWorld;
            vec4 tint = _Color;
            vec4 lightmapST = _LightmapST;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragLightmapCoord = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;
            fragNormal = normalize(mat3(model) * vertexNormal);
            fragColor = vertexColor * tint;
            fragShadowCoord = _MainLightShadowMatrix * world;
            gl_Position = _MatrixVP * world;
        }
        """;

    private const string StandardFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragLightmapCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowCoord;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        uniform vec4 _AmbientSky;
        uniform sampler2D _MainLightShadowMap;
        uniform sampler2D _Lightmap;
        out vec4 finalColor;
        float Shadow()
        {
            vec3 coord = fragShadowCoord.xyz / fragShadowCoord.w;
            if (coord.x < 0.0 || coord.x > 1.0 || coord.y < 0.0 || coord.y > 1.0 || coord.z > 1.0)
                return 1.0;
            return coord.z - 0.002 > texture(_MainLightShadowMap, coord.xy).r ? 0.0 : 1.0;
        }
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor;
        #ifdef LIGHTMAP_ON
            vec3 light = texture(_Lightmap, fragLightmapCoord).rgb;
        #else
            float facing = max(dot(normalize(fragNormal), normalize(_MainLightDirection.xyz)), 0.0);
            vec3 light = _AmbientSky.rgb + _MainLightColor.rgb * facing * Shadow();
        #endif
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    private const string ShadowCasterFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private const string ErrorFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 1.0, 1.0);
        }
        """;

    private const string VignetteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _VignetteColor;
        uniform vec4 _VignetteCenter;
        uniform float _VignetteIntensity;
        uniform float _VignetteSmoothness;
        out vec4 finalColor;
        void main()
        {
            vec4 source = texture(_MainTex, fragTexCoord);
            float distance = length((fragTexCoord - _VignetteCenter.xy) * 2.0) * _VignetteIntensity;
            float amount = smoothstep(1.0 - _VignetteSmoothness, 1.0, distance);
            finalColor = vec4(mix(source.rgb, _VignetteColor.rgb, clamp(amount, 0.0, 1.0)), source.a);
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
        UnlitTexture => Opaque(name, VertexSource, TexturedSource, textured: true),
        UnlitColor => Opaque(name, VertexSource, FlatSource, textured: false),
        Standard => MakeStandard(),
        SpritesDefault or UIDefault or ParticlesUnlit => Blended(name),
        HiddenBlitCopy => Copy(name, TexturedSource),
        HiddenVignette => MakeVignette(),
        HiddenError => Opaque(name, VertexSource, ErrorFragment, textured: false),
        _ => null,
    };

    private static Shader Opaque(string name, string vertexSource, string fragmentSource, bool textured)
    {
        var shader = new Shader(name);
        if (textured)
            shader.AddProperty(ShaderProperty.Texture(Material.MainTextureProperty));
        shader.AddProperty(ShaderProperty.Color(Material.ColorProperty, Color.white));
        shader.AddKeyword("INSTANCING_ON");
        shader.passes.Add(new ShaderPass("Unlit", vertexSource, fragmentSource) { lightMode = "SRPDefaultUnlit" });
        return shader;
    }

    private static Shader MakeStandard()
    {
        var shader = Opaque(Standard, StandardVertex, StandardFragment, textured: true);
        shader.AddKeyword("LIGHTMAP_ON");
        var forward = shader.passes[0];
        forward.name = "Forward";
        forward.lightMode = "UniversalForward";
        shader.passes.Add(new ShaderPass("ShadowCaster", StandardVertex, ShadowCasterFragment) { lightMode = "ShadowCaster" });
        return shader;
    }

    private static Shader Blended(string name)
    {
        var shader = Opaque(name, VertexSource, TexturedSource, textured: true);
        shader.renderQueue = TransparentQueue;
        var pass = shader.passes[0];
        pass.srcBlend = BlendMode.SrcAlpha;
        pass.dstBlend = BlendMode.OneMinusSrcAlpha;
        pass.zWrite = 0f;
        pass.cull = CullMode.Off;
        return shader;
    }

    /// <summary>A full-target pass: no depth, no culling.</summary>
    private static Shader Copy(string name, string fragmentSource)
    {
        var shader = Opaque(name, VertexSource, fragmentSource, textured: true);
        var pass = shader.passes[0];
        pass.zWrite = 0f;
        pass.zTest = CompareFunction.Always;
        pass.cull = CullMode.Off;
        return shader;
    }

    private static Shader MakeVignette()
    {
        var shader = Copy(HiddenVignette, VignetteFragment);
        shader.AddProperty(ShaderProperty.Color("_VignetteColor", Color.black));
        shader.AddProperty(ShaderProperty.Vector("_VignetteCenter", new System.Numerics.Vector4(0.5f, 0.5f, 0f, 0f)));
        shader.AddProperty(ShaderProperty.Float("_VignetteIntensity", 0f));
        shader.AddProperty(ShaderProperty.Float("_VignetteSmoothness", 0.2f));
        return shader;
    }
}
