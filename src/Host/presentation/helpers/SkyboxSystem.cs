using System.Numerics;
using Engine;

/// <summary>
/// A skybox model that stays around the camera: before each camera renders it is shrunk by the scale factor and moved so
/// that the camera sees it as if it were that much larger and centred on the camera; afterwards it goes back.
/// </summary>
public class SkyboxSystem : Behaviour
{
    public Transform? t;
    public int scalefactor = 64;

    public static float SkyboxScale { get; set; }

    private Transform Target => t ?? transform;

    protected override void OnEnable()
    {
        RenderPipeline.beginCameraRendering += FitToCamera;
        RenderPipeline.endCameraRendering += PutBack;
    }

    protected override void OnDisable()
    {
        RenderPipeline.beginCameraRendering -= FitToCamera;
        RenderPipeline.endCameraRendering -= PutBack;
    }

    private void FitToCamera(RenderContext context, Camera camera)
    {
        var target = Target;
        var scale = 1f / scalefactor;
        SkyboxScale = scale;
        Shader.SetGlobalFloat("_KR_SkyboxRatio", scale);
        target.position = (1f - scale) * camera.transform.position;
        target.localScale = new Vector3(scale);
        Shader.SetGlobalMatrix("_KR_SkyboxMatrix", MatrixEx.TRS(-target.position, Quaternion.Identity, target.localScale * scalefactor));
    }

    private void PutBack(RenderContext context, Camera camera)
    {
        var target = Target;
        target.position = Vector3.Zero;
        target.localScale = Vector3.One;
    }
}
