/*
 * Renders tagged transparent objects into a temporary texture that shaders read by its global
 * name. Configure allocates and targets the texture, Execute fills it and OnCameraCleanup releases
 * it, in that order for a camera. All three steps use the same property ID, so it must stay the
 * same in each.
 */
using Engine;

namespace WaterSystem;

/// <summary>Draws the "WaterFX" passes of transparent renderers into "_WaterFXMap", at half the camera's resolution and without depth.</summary>
public class WaterFxPass : RenderPass
{
    public const string ProfilerTag = "Render Water FX";

    private static readonly ShaderTagId WaterFxShaderTag = new("WaterFX");
    private static readonly Color ClearColor = new(0f, 0.5f, 0.5f, 0.5f);
    private static readonly int WaterFxMap = Shader.PropertyToID("_WaterFXMap");

    private readonly FilteringSettings filteringSettings = new(RenderQueueRange.transparent);

    public WaterFxPass() => profilingName = ProfilerTag;

    public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
        // Integer division drops a remainder: 1921 x 1080 becomes 960 x 540.
        var descriptor = cameraTextureDescriptor with
        {
            depthBufferBits = 0,
            width = cameraTextureDescriptor.width / 2,
            height = cameraTextureDescriptor.height / 2,
            colorFormat = RenderTextureFormat.Default,
            msaaSamples = 1,
        };
        cmd.GetTemporaryRT(WaterFxMap, descriptor, FilterMode.Bilinear);
        ConfigureTarget(WaterFxMap);
        ConfigureClear(ClearFlag.Color, ClearColor);
    }

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get();
        using (new ProfilingScope(cmd, ProfilerTag))
        {
            // Submits the profiling start marker ahead of the renderers, so that they fall inside
            // the sample. The clear keeps that marker from running again when the same buffer is
            // submitted below.
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            var drawing = new DrawingSettings(WaterFxShaderTag, SortingCriteria.CommonTransparent);
            context.DrawRenderers(renderingData.cullResults, drawing, filteringSettings);
        }

        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }

    public override void OnCameraCleanup(CommandBuffer cmd) => cmd.ReleaseTemporaryRT(WaterFxMap);
}
