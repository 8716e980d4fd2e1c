namespace Engine;

/// <summary>What the passes of one camera's frame are given: the camera, its pipeline data, the colour target and its description, and what survived culling.</summary>
public sealed class RenderingData
{
    internal RenderingData(Camera camera, RenderTextureDescriptor cameraTargetDescriptor, CullingResults cullResults, CameraRenderer renderer, bool isOverlay)
    {
        this.isOverlay = isOverlay;
        this.camera = camera;
        this.cameraTargetDescriptor = cameraTargetDescriptor;
        this.cullResults = cullResults;
        this.renderer = renderer;
    }

    public Camera camera { get; private set; }

    /// <summary>Made ready for another camera's frame.</summary>
    internal void Restart(Camera seer, RenderTextureDescriptor descriptor, CullingResults culled, CameraRenderer drawing, bool overlay)
    {
        camera = seer;
        cameraTargetDescriptor = descriptor;
        cullResults = culled;
        renderer = drawing;
        isOverlay = overlay;
    }

    public PipelineCameraData cameraData => camera.GetPipelineData();

    public CameraType cameraType => camera.cameraType;

    public bool isGameCamera => camera.cameraType == CameraType.Game;

    /// <summary>Whether the camera draws as an overlay of a stack, over the picture of the cameras before it.</summary>
    public bool isOverlay { get; private set; }

    /// <summary>The camera's colour target as the stack shares it (size, format, depth bits).</summary>
    public RenderTextureDescriptor cameraTargetDescriptor { get; private set; }

    public RenderTargetId cameraColorTarget => RenderTargetId.cameraColor;

    public RenderTargetId cameraDepthTarget => RenderTargetId.cameraDepth;

    public CullingResults cullResults { get; private set; }

    public CameraRenderer renderer { get; private set; }
}
