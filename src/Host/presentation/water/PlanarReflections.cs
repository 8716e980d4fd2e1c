/*
 * Before a camera renders, the handler saves the render settings, poses the mirrored camera from
 * that camera, renders it into the texture, restores the settings and publishes the texture
 * globally. The reflection geometry, texture creation and release come from static helpers of
 * Rendering.PlanarReflections. The mirrored camera is static and so shared by all components,
 * while each component holds its own texture. Enabling subscribes the handler; disabling or
 * destroying unsubscribes it and releases both.
 */
using Engine;

/// <summary>
/// The older planar reflection component some scenes and scripts still use: a mirrored camera per component renders the
/// scene about the water plane into "_ReflectionTex" before each camera. It switches itself off on a material that does
/// not use reflections ("UseReflact" below 0.5).
/// </summary>
public class PlanarReflections : Behaviour
{
    private static readonly int ReflectionTex = Shader.PropertyToID("_ReflectionTex");
    /// <summary>
    /// Cleanup of any component destroys this shared camera; the next one to render finds null and
    /// creates another.
    /// </summary>
    private static Camera? m_ReflectionCamera;

    public class PlanarReflectionSettings
    {
        public Rendering.PlanarReflections.ResolutionMulltiplier m_ResolutionMultiplier = Rendering.PlanarReflections.ResolutionMulltiplier.Third;
        public float m_ClipPlaneOffset = 0.07f;
        public LayerMask m_ReflectLayers = new(-1);
        public Camera? m_WillReflectCamera;
        public bool m_shadows;
    }

    public PlanarReflectionSettings m_settings = new();
    public SceneObject? target;
    public float m_planeOffset;
    public Vector2Int m_TextureSize = new(256, 128);
    public RenderTexture? m_ReflectionTexture;

    private readonly int planarReflectionTextureID = ReflectionTex;

    /// <summary>The mirrored camera while one exists.</summary>
    internal static Camera? reflectionCamera => m_ReflectionCamera;

    /// <summary>A fresh run of the engine: the last run's mirrored camera is gone with its scene.</summary>
    internal static void ForgetAll() => m_ReflectionCamera = null;

    protected override void OnEnable()
    {
        // Without a renderer or material the check is skipped and reflections stay on.
        if (GetComponent<Renderer>()?.sharedMaterial is { } material && material.GetFloat("UseReflact") < 0.5f)
        {
            enabled = false;
            return;
        }

        RenderPipeline.beginCameraRendering += ExecuteBeforeCameraRender;
    }

    protected override void OnDisable() => Cleanup();

    protected override void OnDestroy() => Cleanup();

    public void ExecuteBeforeCameraRender(RenderContext context, Camera camera)
    {
        // The mirrored camera must not reflect itself, or rendering it from here could recurse.
        if (!enabled || camera == m_ReflectionCamera)
            return;
        var chosen = m_settings.m_WillReflectCamera;
        // The choice restricts game cameras only; scene-view cameras, for example, still get a
        // reflection.
        if (chosen is not null && camera.cameraType == CameraType.Game && camera != chosen)
            return;
        var saved = new Rendering.PlanarReflections.PlanarReflectionSettingData();
        // The constructor has already stored the old values, which Restore needs once the mirror
        // has rendered.
        saved.Set();
        UpdateReflectionCamera(camera);
        var mirror = m_ReflectionCamera!;
        // The first camera rendered fixes the size until Cleanup: 1920x1080 at render scale 1 and
        // Third (0.33) gives 633x356.
        m_ReflectionTexture ??= Rendering.PlanarReflections.CreateReflectionTexture(
            Rendering.PlanarReflections.ReflectionResolution(camera, RenderPipeline.activeAsset.renderScale, m_settings.m_ResolutionMultiplier), mipmaps: true);
        mirror.targetTexture = m_ReflectionTexture;
        RenderPipeline.RenderSingleCamera(context, mirror);
        saved.Restore();
        Shader.SetGlobalTexture(planarReflectionTextureID, m_ReflectionTexture);
    }

    private void UpdateReflectionCamera(Camera realCamera)
    {
        // The static reference can outlive its scene object, so a null check alone is not enough.
        if (m_ReflectionCamera is null || !m_ReflectionCamera.IsAlive())
            m_ReflectionCamera = CreateMirrorObjects(realCamera);
        var mirror = m_ReflectionCamera;
        mirror.cameraType = CameraType.Game;
        // Copying comes first so that the overrides and mirrored matrices below are not
        // overwritten.
        mirror.CopyFrom(realCamera);
        mirror.useOcclusionCulling = false;
        mirror.GetPipelineData().renderShadows = m_settings.m_shadows;
        Rendering.PlanarReflections.Mirror(realCamera, mirror, target, m_planeOffset, m_settings.m_ClipPlaneOffset, m_settings.m_ReflectLayers);
        mirror.cameraType = realCamera.cameraType;
    }

    private Camera CreateMirrorObjects(Camera realCamera)
    {
        var name = "Planar Refl Camera id" + GetInstanceID() + " for " + realCamera.GetInstanceID();
        var holder = new SceneObject(name, typeof(Camera)) { hideFlags = HideFlags.HideAndDontSave };
        holder.transform.SetPositionAndRotation(transform.position, transform.rotation);
        var camera = holder.GetComponent<Camera>()!;
        camera.depth = -10f;
        camera.allowMSAA = realCamera.allowMSAA;
        camera.allowHDR = realCamera.allowHDR;
        // Disabled, it renders only when RenderSingleCamera is called on it.
        camera.enabled = false;
        return camera;
    }

    private void Cleanup()
    {
        // Removing an absent handler does nothing, so Cleanup can run on both disable and destroy.
        RenderPipeline.beginCameraRendering -= ExecuteBeforeCameraRender;
        Rendering.PlanarReflections.ReleaseMirror(ref m_ReflectionCamera, ref m_ReflectionTexture);
    }
}
