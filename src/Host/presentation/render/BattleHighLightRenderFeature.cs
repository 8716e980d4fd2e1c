using Engine;
using RenderFeature;

/// <summary>Draws a list of renderers once more into the camera's picture, before the transparent objects: the battle highlight.</summary>
public sealed partial class BattleHighLightRenderFeature : VeyRenderFeature<BattleHighLightRenderFeature>
{
    [Serializable]
    public sealed class CustomRenderPassFeatureSettings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingTransparents;

        /// <summary>Handed to the pass; the draws use each renderer's own material.</summary>
        public Material? mat;
    }

    public CustomRenderPassFeatureSettings settings = new();

    /// <summary>What is drawn again, in order; a renderer added twice is drawn twice.</summary>
    public List<Renderer> renderers = new();

    private CustomRenderPass? _scriptablePass;

    /// <summary>The pass built by <see cref="Create"/>; null before.</summary>
    public CustomRenderPass? Pass => _scriptablePass;

    public override void Create()
    {
        base.Create();
        _scriptablePass = new CustomRenderPass(settings.mat) { renderPassEvent = settings.renderPassEvent };
    }

    public override void VeyAddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (_scriptablePass is null)
            return;
        _scriptablePass.rendererList = renderers;
        _scriptablePass.Setup(renderer.cameraColorTarget);
        renderer.EnqueuePass(_scriptablePass);
    }

    public void AddRenderData(Renderer renderer) => renderers.Add(renderer);

    public void RemoveRenderData(Renderer renderer) => renderers.Remove(renderer);
}
