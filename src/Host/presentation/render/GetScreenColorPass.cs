using Engine;

/// <summary>A pass that records an empty profiling scope; kept for renderer assets that name it.</summary>
public sealed class GetScreenColorPass : RenderPass
{
    public const string ProfilingSamplerName = "GetScreenColorPass";

    public static readonly int ColorRT = Shader.PropertyToID("_ColorRT");
    public static readonly int ColorBuffer = Shader.PropertyToID("_ColorBuffer");
    public static readonly int ScreenPos = Shader.PropertyToID("_ScreenPos");

    public GetScreenColorRendererFeature? settings;
    public int getColorKernel;
    public RenderTargetId colorBufferHandle;

    public void Setup(CameraRenderer renderer, RenderingData renderingData) => colorBufferHandle = renderer.cameraColorTarget;

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get();
        using (new ProfilingScope(cmd, ProfilingSamplerName))
        {
        }
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
