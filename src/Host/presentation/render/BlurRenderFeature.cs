using BlurEffect;
using Engine;
using RenderFeature;

/// <summary>Blurs, darkens and desaturates the whole picture of the cameras registered with it.</summary>
public sealed class BlurRenderFeature : VeyRenderFeature<BlurRenderFeature>
{
    public const string BLUR_SHADER_NAME = BlurEffectHelper.BLUR_SHADER_NAME;

    // Made once from the first feature with a shader and shared by every blur feature of the process.
    private static Material? _blurMat;

    public RenderPassEvent renderTiming = RenderPassEvent.AfterRenderingTransparents;
    public BlurEffectParam _blurEffectParam = new();
    public Shader? _blurShader;

    private readonly List<Camera> _effectCameras = new();
    private BlurRenderPass? _blurRenderPass;

    /// <summary>The cameras whose picture is blurred, in the order they joined.</summary>
    public IReadOnlyList<Camera> Cameras => _effectCameras;

    /// <summary>The pass built by <see cref="Create"/>; null before.</summary>
    public BlurRenderPass? Pass => _blurRenderPass;

    public override void Create()
    {
        base.Create();
        _blurRenderPass = new BlurRenderPass(name);
        if (_blurShader is null)
            return;
        if (!_blurMat.IsAlive())
            _blurMat = new Material(_blurShader);
        _blurRenderPass.Setup(renderTiming, _blurEffectParam, _blurMat!);
    }

    // The blur serves the cameras registered with it, whatever their names.
    public override bool CheckTargetCamera(RenderingData renderingData) => true;

    public override void VeyAddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (_blurRenderPass?.blurMaterial is { } material && material.IsAlive() && _effectCameras.Contains(renderingData.camera))
            renderer.EnqueuePass(_blurRenderPass);
    }

    public void AddRef(Camera camera)
    {
        if (!_effectCameras.Contains(camera))
            _effectCameras.Add(camera);
    }

    public void RemoveRef(Camera camera) => _effectCameras.Remove(camera);

    /// <summary>Forgets the shared material, as a new process would start.</summary>
    internal static void ForgetSharedMaterial() => _blurMat = null;
}
