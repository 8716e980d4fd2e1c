using Engine;

namespace Tools;

public static partial class SampleWorld
{
    private const string SceneryVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCING_ON
        in mat4 instanceTransform;
        uniform vec4 _LightmapST[120];
        #else
        uniform mat4 _ObjectToWorld;
        uniform vec4 _LightmapST;
        #endif
        uniform mat4 _MatrixVP;
        out vec2 fragLightmapCoord;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCING_ON
            mat4 model = instanceTransform;
            vec4 lightmapST = _LightmapST[gl_InstanceID];
        #else
            mat4 model = _ObjectToWorld;
            vec4 lightmapST = _LightmapST;
        #endif
            fragLightmapCoord = vertexTexCoord * lightmapST.xy + lightmapST.zw;
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = _MatrixVP * (model * vec4(vertexPosition, 1.0));
        }
        """;

    // A fixed light from above keeps the colour within a quarter of the material's, so the scenery reads from any side.
    private const string SceneryFragment = """
        #version 330
        in vec2 fragLightmapCoord;
        in vec3 fragNormal;
        uniform vec4 _Color;
        #ifdef LIGHTMAP_ON
        uniform sampler2D _Lightmap;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 color = _Color.rgb * (0.75 + 0.25 * max(dot(normalize(fragNormal), normalize(vec3(0.3, 1.0, -0.4))), 0.0));
        #ifdef LIGHTMAP_ON
            color *= texture(_Lightmap, fragLightmapCoord).rgb;
        #endif
            finalColor = vec4(color, 1.0);
        }
        """;

    private const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>An opaque scenery shader with its instancing variant (and the lightmap one when asked) and a shadow-caster pass.</summary>
    private static Shader SceneryShaderOf(string name, bool lightmapped)
    {
        var shader = new Shader(name) { renderQueue = 2000 };
        shader.AddProperty(ShaderProperty.Color("_Color", Color.white));
        if (lightmapped)
            shader.AddProperty(ShaderProperty.Texture("_Lightmap"));
        shader.AddKeyword("INSTANCING_ON");
        if (lightmapped)
            shader.AddKeyword("LIGHTMAP_ON");
        var forward = new ShaderPass("Forward", SceneryVertex, SceneryFragment) { lightMode = "UniversalForward", cull = CullMode.Off };
        var shadow = new ShaderPass("ShadowCaster", SceneryVertex, ShadowFragment) { lightMode = "ShadowCaster", cull = CullMode.Off };
        shader.passes.Add(forward);
        shader.passes.Add(shadow);
        return shader;
    }
}
