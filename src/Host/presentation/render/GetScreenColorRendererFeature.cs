using Engine;

/// <summary>A feature that adds nothing: its pass is never built or run.</summary>
public sealed class GetScreenColorRendererFeature : RendererFeature
{
    public override void Create()
    {
    }

    public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
    }
}
