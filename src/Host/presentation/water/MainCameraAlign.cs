using System.Numerics;
using Engine;

namespace WaterSystem;

/// <summary>Keeps its object on a grid of <see cref="quantizeValue"/> under the point ahead of each camera that renders.</summary>
public class MainCameraAlign : Behaviour
{
    public float quantizeValue = 6.25f;
    public float forwards = 10f;
    public float yOffset = -0.25f;

    protected override void OnEnable() => RenderPipeline.beginCameraRendering += UpdatePosition;

    protected override void OnDisable() => RenderPipeline.beginCameraRendering -= UpdatePosition;

    private void UpdatePosition(RenderContext context, Camera camera)
    {
        if (camera.cameraType == CameraType.Preview)
            return;
        var ahead = camera.transform.position + camera.transform.forward * forwards;
        transform.position = new Vector3(Quantized(ahead.X), yOffset, Quantized(ahead.Z));
    }

    private float Quantized(float value) => quantizeValue * MathF.Truncate(value / quantizeValue);
}
