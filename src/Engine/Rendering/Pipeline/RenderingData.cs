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

    public Camera camera { get; }

    public PipelineCameraData cameraData => camera.GetPipelineData();

    public CameraType cameraType => camera.cameraType;

    public bool isGameCamera => camera.cameraType == CameraType.Game;

    /// <summary>Whether the camera draws as an overlay of a stack, over the picture of the cameras before it.</summary>
    public bool isOverlay { get; }

    /// <summary>The camera's colour target as the stack shares it (size, format, depth bits).</summary>
    public RenderTextureDescriptor cameraTargetDescriptor { get; }

    public RenderTargetId cameraColorTarget => RenderTargetId.cameraColor;

    public RenderTargetId cameraDepthTarget => RenderTargetId.cameraDepth;

    public CullingResults cullResults { get; }

    public CameraRenderer renderer { get; }
}
