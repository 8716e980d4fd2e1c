namespace Engine;

/// <summary>
/// The stock decal feature. The game only switches it on and off by kind with the quality level; it adds no passes.
/// </summary>
// Stand-in until decal projection: no decals are drawn.
public sealed class DecalFeature : RendererFeature
{
    public override void Create()
    {
    }

    public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
    }
}
