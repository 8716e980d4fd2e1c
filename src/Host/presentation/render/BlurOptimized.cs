using System.Numerics;
using Engine;

/// <summary>
/// A camera image blur for the image-effect callback: a copy through pass 0, then per iteration a blur one way and back
/// (passes 1 and 2, or 3 and 4 for the SGX variant). The pipeline this system uses never calls the callback.
/// </summary>
public class BlurOptimized : Behaviour
{
    public enum BlurType
    {
        StandardGauss = 0,
        SgxGauss = 1,
    }

    private static readonly int Parameter = Shader.PropertyToID("_Parameter");

    public float blurSize = 3f;
    public int blurIterations = 2;
    public BlurType blurType = BlurType.StandardGauss;
    public Material? blurMaterial;

    /// <summary>Blurs <paramref name="source"/> into <paramref name="destination"/>.</summary>
    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (Blurred(source, blurSize, blurIterations) is not { } blurred)
        {
            Graphics.Blit(source, destination);
            return;
        }
        Graphics.Blit(blurred, destination);
        RenderTexture.ReleaseTemporary(blurred);
    }

    /// <summary>A blurred copy of <paramref name="source"/> from the temporary pool, which the caller returns; null without a material.</summary>
    public RenderTexture? CommonRenderImage(RenderTexture source, int localBlurSize, int localBlurIterations)
    {
        if (Blurred(source, localBlurSize, localBlurIterations) is not { } blurred)
            return null;
        var copy = RenderTexture.GetTemporary(source.descriptor);
        Graphics.Blit(blurred, copy);
        RenderTexture.ReleaseTemporary(blurred);
        return copy;
    }

    private RenderTexture? Blurred(RenderTexture source, float size, int iterations)
    {
        if (blurMaterial is not { } material || !material.IsAlive())
            return null;
        var (oneWay, back) = blurType == BlurType.SgxGauss ? (3, 4) : (1, 2);
        // Material values are read when the frame executes, so the parameter goes in as a global set before each use.
        Shader.SetGlobalVector(Parameter, new Vector4(size, -size, 0f, 0f));
        source.filterMode = FilterMode.Bilinear;
        var current = RenderTexture.GetTemporary(source.descriptor);
        Graphics.Blit(source, current, material, 0);
        for (var i = 0; i < iterations; i++)
        {
            Shader.SetGlobalVector(Parameter, new Vector4(size + i, -size - i, 0f, 0f));
            current = BlitIntoFresh(current, material, oneWay);
            current = BlitIntoFresh(current, material, back);
        }
        return current;
    }

    private static RenderTexture BlitIntoFresh(RenderTexture from, Material material, int pass)
    {
        var into = RenderTexture.GetTemporary(from.descriptor);
        into.filterMode = FilterMode.Bilinear;
        Graphics.Blit(from, into, material, pass);
        RenderTexture.ReleaseTemporary(from);
        return into;
    }
}
