using BlurEffect;
using Engine;

namespace Host.Tests.presentation;

/// <summary>A stand-in for the game's blur shader asset: pass 0 averages nine texels across, pass 1 nine texels up and down.</summary>
internal static class BoxBlurShader
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform float _BlurSize;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = vec2(1.0) / vec2(textureSize(_MainTex, 0));
            vec2 stride = DIRECTION * texel * max(_BlurSize, 1.0);
            vec4 sum = vec4(0.0);
            for (int i = -4; i <= 4; i++)
                sum += texture(_MainTex, fragTexCoord + stride * float(i));
            finalColor = vec4(sum.rgb / 9.0, 1.0);
        }
        """;

    /// <summary>Makes the shader findable as "VeyUnlit/BlurEffect", by the engine and by the shader manager.</summary>
    public static Shader Load()
    {
        if (Shader.Find(BlurEffectHelper.BLUR_SHADER_NAME) is { } loaded)
            return loaded;
        var shader = new Shader(BlurEffectHelper.BLUR_SHADER_NAME);
        var vertex = Shader.Find("Hidden/BlitCopy")!.passes[0].vertexSource;
        shader.passes.Add(new ShaderPass("Horizontal", vertex, Fragment.Replace("DIRECTION", "vec2(1.0, 0.0)")));
        shader.passes.Add(new ShaderPass("Vertical", vertex, Fragment.Replace("DIRECTION", "vec2(0.0, 1.0)")));
        Shader.AddLoaded(shader);
        return shader;
    }

    /// <summary>Destroys the loaded shader, so that no blur shader is found.</summary>
    public static void Unload() => EngineObject.DestroyImmediate(Shader.Find(BlurEffectHelper.BLUR_SHADER_NAME));
}
