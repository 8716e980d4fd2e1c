namespace Engine;

/// <summary>What a camera sees this frame: the renderers that survived culling and the per-frame draws meant for it.</summary>
public sealed class CullingResults
{
    internal CullingResults(Camera camera)
    {
        this.camera = camera;
    }

    public Camera camera { get; }

    public List<Renderer> visibleRenderers { get; } = new();

    internal List<FrameDraw> frameDraws { get; } = new();
}
