using BenchmarkDotNet.Attributes;
using BlurEffect;
using Engine;

namespace Bench;

/// <summary>
/// The camera blur's per-frame work: one headless frame of a camera blurred by the blur feature (two iterations at half
/// size), against the same frame blurred by a plain pass that records the same copies and blits between two textures it
/// keeps. The difference is the feature's own cost: its temporaries, its pooled buffer and its parameter reads.
/// </summary>
[MemoryDiagnoser]
public partial class CameraBlurBenchmark
{
    private EngineLoop loop = null!;
    private BlurRenderFeature blur = null!;
    private PlainBlurFeature plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop(new HeadlessBackend(), new ManualClock());
        var camera = new SceneObject("MainCamera").AddComponent<Camera>();
        var shader = new Shader(BlurEffectHelper.BLUR_SHADER_NAME);
        shader.passes.Add(new ShaderPass("Horizontal", "", ""));
        shader.passes.Add(new ShaderPass("Vertical", "", ""));
        var param = new BlurEffectParam { blur_iteration = 2 };
        blur = new BlurRenderFeature { name = "Blur", _blurShader = shader, _blurEffectParam = param };
        blur.AddRef(camera);
        plain = new PlainBlurFeature(new Material(shader), param, Screen.width, Screen.height);
        RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures.AddRange([blur, plain]);
        loop.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public int PlainPass() => FrameWith(plainActive: true);

    [Benchmark]
    public int BlurFeature() => FrameWith(plainActive: false);

    private int FrameWith(bool plainActive)
    {
        plain.SetActive(plainActive);
        blur.SetActive(!plainActive);
        loop.RunFrame();
        return loop.framesRun;
    }
}
