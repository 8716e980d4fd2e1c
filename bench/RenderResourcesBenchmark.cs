using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// The per-frame work render resources add: effects writing one float into each of 1,000 materials, a draw resolving a
/// declared and an undeclared uniform of each, and the temporary render texture pool lending, taking back and ageing four
/// textures a frame. Writing into a plain dictionary of 1,000 floats is the baseline.
/// </summary>
[MemoryDiagnoser]
public class RenderResourcesBenchmark
{
    private const int Materials = 1_000;

    private readonly Dictionary<int, float> plain = new();
    private Material[] materials = [];
    private RenderTextureDescriptor[] descriptors = [];
    private int glow;
    private int grab;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var shader = new Shader("Bench/Lit");
        shader.AddProperty(ShaderProperty.Float("_Glow", 0f));
        glow = Shader.PropertyToID("_Glow");
        grab = Shader.PropertyToID("_CustomGrabTex");
        Shader.SetGlobalTexture(grab, Texture2D.whiteTexture);
        materials = Enumerable.Range(0, Materials).Select(_ => new Material(shader)).ToArray();
        descriptors = [new(1920, 1080, RenderTextureFormat.ARGB32, 24), new(960, 540), new(480, 270), new(240, 135)];
    }

    [Benchmark(Baseline = true)]
    public void PlainFloatWrites()
    {
        for (var i = 0; i < Materials; i++)
            plain[i] = i;
    }

    [Benchmark]
    public void MaterialFloatWrites()
    {
        for (var i = 0; i < materials.Length; i++)
            materials[i].SetFloat(glow, i);
    }

    [Benchmark]
    public float ResolveAtDraw()
    {
        var sum = 0f;
        foreach (var material in materials)
            sum += material.Resolve(glow).floatValue + (material.Resolve(grab).texture is null ? 0f : 1f);
        return sum;
    }

    [Benchmark]
    public void TemporaryTexturesOneFrame()
    {
        foreach (var descriptor in descriptors)
            RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(descriptor));
        RenderTexturePool.EndFrame();
    }
}
