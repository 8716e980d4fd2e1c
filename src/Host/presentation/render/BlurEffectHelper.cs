using Engine;

namespace BlurEffect;

/// <summary>Blurs a texture once, outside any camera, into a temporary texture of reduced size.</summary>
public static class BlurEffectHelper
{
    public const string BLUR_SHADER_NAME = "VeyUnlit/BlurEffect";
    public const string RenderTextureName = "RT_UIBlur";

    private static readonly int BlurSize = Shader.PropertyToID(BlurEffectParam.BlurSizeProperty);
    private static Shader? _blurShader;
    private static Material? _blurMat;

    /// <summary>
    /// A blurred copy of <paramref name="src"/> from the temporary pool, which the caller returns to it; null without the blur
    /// shader. The copies are recorded into the frame and run before its cameras.
    /// </summary>
    public static RenderTexture? BlurTexture(Texture src, BlurEffectParam param)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(param);
        if (Material() is not { } material)
            return null;
        var (width, height) = param.Reduced(src.width, src.height);
        var descriptor = new RenderTextureDescriptor(width, height);
        var result = Temporary(descriptor);
        result.name = RenderTextureName;
        Graphics.Blit(src, result);
        param.ApplyColour(material);
        for (var i = 0; i < param.blur_iteration; i++)
        {
            // Material values are read when the frame executes, so each iteration's radius goes in as a global set in order.
            Shader.SetGlobalFloat(BlurSize, param.BlurSizeAt(i));
            var second = Temporary(descriptor);
            Graphics.Blit(result, second, material, 0);
            Graphics.Blit(second, result, material, 1);
            RenderTexture.ReleaseTemporary(second);
        }
        return result;
    }

    /// <summary>Forgets the cached shader and material, as a new process would start.</summary>
    internal static void Forget() => (_blurShader, _blurMat) = (null, null);

    /// <summary>The blur material, made once; the shader manager's stand-in for a missing shader does not count as the blur shader.</summary>
    private static Material? Material()
    {
        if (!_blurShader.IsAlive())
        {
            var found = ShaderManager.Instance?.Find(BLUR_SHADER_NAME);
            _blurShader = found is { name: BLUR_SHADER_NAME } && found.IsAlive() ? found : null;
            if (_blurShader is null)
                return null;
        }
        if (!_blurMat.IsAlive() || _blurMat!.shader != _blurShader)
            _blurMat = new Material(_blurShader!);
        return _blurMat;
    }

    private static RenderTexture Temporary(RenderTextureDescriptor descriptor)
    {
        var texture = RenderTexture.GetTemporary(descriptor);
        texture.filterMode = FilterMode.Bilinear;
        return texture;
    }
}
