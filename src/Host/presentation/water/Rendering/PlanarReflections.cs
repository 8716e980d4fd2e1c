using System.Numerics;
using Engine;

namespace Rendering;

/// <summary>
/// Renders the scene mirrored about the water plane into "_PlanarReflectionTexture" before each camera draws, through one
/// mirrored camera with an oblique near plane. Of several enabled components the first registered renders; when it is
/// disabled the next enabled one takes over.
/// </summary>
public partial class PlanarReflections : Behaviour
{
    private const string ReflectionCameraKeyword = "_PLANAR_REFLECTION_CAMERA";

    private static readonly List<PlanarReflections> enabledInstances = new();
    private static PlanarReflections? registered;
    private static Camera? _reflectionCamera;

    public enum ResolutionMulltiplier
    {
        Full = 0,
        Half = 1,
        Third = 2,
        Quarter = 3,
    }

    public class PlanarReflectionSettings
    {
        public ResolutionMulltiplier m_ResolutionMultiplier = ResolutionMulltiplier.Third;
        public float m_ClipPlaneOffset = 0.07f;
        public LayerMask m_ReflectLayers = new(-1);
        public bool m_Shadows;
    }

    public PlanarReflectionSettings m_settings = new();

    /// <summary>The water plane: its position and up axis define the mirror.</summary>
    public SceneObject? target;

    /// <summary>Raises the plane along world up.</summary>
    public float m_planeOffset;

    /// <summary>When set, the only game camera that gets reflections.</summary>
    public Camera? WillReflectCamera;

    private readonly int _planarReflectionTextureId = Shader.PropertyToID("_PlanarReflectionTexture");
    private RenderTexture? _reflectionTexture;

    /// <summary>Raised just before the mirrored camera renders, with the render context and the mirrored camera.</summary>
    public static event Action<RenderContext, Camera>? BeginPlanarReflections;

    /// <summary>The number of enabled components.</summary>
    public static int S_PlanarReflections_Count => enabledInstances.Count;

    /// <summary>The mirrored camera shared by all components, while one exists.</summary>
    internal static Camera? reflectionCamera => _reflectionCamera;

    internal RenderTexture? reflectionTexture => _reflectionTexture;

    /// <summary>A fresh run of the engine: no component of the last one is enabled or renders.</summary>
    internal static void ForgetAll()
    {
        enabledInstances.Clear();
        registered = null;
        _reflectionCamera = null;
    }

    protected override void OnEnable()
    {
        enabledInstances.Add(this);
        if (registered is null)
            Register(this);
    }

    protected override void OnDisable()
    {
        enabledInstances.Remove(this);
        Cleanup();
        if (registered != this)
            return;
        registered = null;
        if (enabledInstances.Count > 0)
            Register(enabledInstances[0]);
    }

    protected override void OnDestroy() => Cleanup();

    private static void Register(PlanarReflections instance)
    {
        registered = instance;
        RenderPipeline.beginCameraRendering += instance.ExecutePlanarReflections;
    }

    internal void ExecutePlanarReflections(RenderContext context, Camera camera)
    {
        if (!Reflects(camera))
            return;
        UpdateReflectionCamera(camera);
        var mirror = _reflectionCamera!;
        PlanarReflectionTexture(camera);
        var saved = new PlanarReflectionSettingData();
        saved.Set();
        Shader.EnableKeyword(ReflectionCameraKeyword);
        RaiseBeginPlanarReflections(context, mirror);
        RenderPipeline.RenderSingleCamera(context, mirror);
        saved.Restore();
        Shader.SetGlobalTexture(_planarReflectionTextureId, _reflectionTexture);
        Shader.DisableKeyword(ReflectionCameraKeyword);
    }

    /// <summary>Reflection and preview cameras (the mirrored one among them) never; other game cameras not while one is chosen.</summary>
    private bool Reflects(Camera camera)
    {
        if (camera == _reflectionCamera || camera.cameraType is CameraType.Reflection or CameraType.Preview)
            return false;
        return WillReflectCamera is null || camera.cameraType != CameraType.Game || camera == WillReflectCamera;
    }

    private static void RaiseBeginPlanarReflections(RenderContext context, Camera mirror)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(BeginPlanarReflections))
        {
            try
            {
                handler(context, mirror);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void UpdateReflectionCamera(Camera realCamera)
    {
        if (_reflectionCamera is null || !_reflectionCamera.IsAlive())
            _reflectionCamera = CreateMirrorObjects();
        UpdateCamera(realCamera, _reflectionCamera);
        Mirror(realCamera, _reflectionCamera, target, m_planeOffset, m_settings.m_ClipPlaneOffset, m_settings.m_ReflectLayers);
    }

    private void UpdateCamera(Camera source, Camera destination)
    {
        destination.CopyFrom(source);
        destination.useOcclusionCulling = false;
        destination.GetPipelineData().renderShadows = m_settings.m_Shadows;
    }

    /// <summary>
    /// Places <paramref name="mirror"/> as <paramref name="realCamera"/> seen in the plane through <paramref name="planeTarget"/>
    /// (raised by <paramref name="planeOffset"/>, the origin and world up without a target), its near plane on the mirror.
    /// </summary>
    internal static void Mirror(Camera realCamera, Camera mirror, SceneObject? planeTarget, float planeOffset, float clipPlaneOffset, LayerMask layers)
    {
        var hasTarget = planeTarget is not null && planeTarget.IsAlive();
        var position = hasTarget ? planeTarget!.transform.position + Vector3.UnitY * planeOffset : Vector3.Zero;
        var normal = hasTarget ? planeTarget!.transform.up : Vector3.UnitY;
        var reflection = CalculateReflectionMatrix(new Vector4(normal, -Vector3.Dot(normal, position) - clipPlaneOffset));
        var eye = realCamera.transform.position;
        var forward = realCamera.transform.forward;
        mirror.transform.forward = forward with { Y = -forward.Y };
        mirror.worldToCameraMatrix = reflection * realCamera.worldToCameraMatrix;
        var clipPlane = CameraSpacePlane(mirror, position - Vector3.UnitY * 0.1f, normal, 1f, clipPlaneOffset);
        mirror.projectionMatrix = realCamera.CalculateObliqueMatrix(clipPlane);
        mirror.cullingMask = layers;
        mirror.transform.position = ReflectPosition(eye - new Vector3(0f, position.Y * 2f, 0f));
    }

    /// <summary>The reflection about the plane n·x + w = 0 (n unit length), as a row-vector matrix.</summary>
    internal static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        var (x, y, z, w) = (plane.X, plane.Y, plane.Z, plane.W);
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * w * x, -2f * w * y, -2f * w * z, 1f);
    }

    internal static Vector3 ReflectPosition(Vector3 position) => position with { Y = -position.Y };

    /// <summary>The plane through <paramref name="position"/> with <paramref name="normal"/>, moved by the clip offset, in the camera's space.</summary>
    internal static Vector4 CameraSpacePlane(Camera camera, Vector3 position, Vector3 normal, float sideSign, float clipPlaneOffset)
    {
        var offsetPosition = position + normal * clipPlaneOffset;
        var worldToCamera = camera.worldToCameraMatrix;
        var cameraPosition = Vector3.Transform(offsetPosition, worldToCamera);
        var cameraNormal = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera)) * sideSign;
        return new Vector4(cameraNormal, -Vector3.Dot(cameraPosition, cameraNormal));
    }

    /// <summary>The share of the camera's resolution a reflection is rendered at; a half for an unknown step.</summary>
    internal static float GetScaleValue(ResolutionMulltiplier multiplier) => multiplier switch
    {
        ResolutionMulltiplier.Full => 1f,
        ResolutionMulltiplier.Half => 0.5f,
        ResolutionMulltiplier.Third => 0.33f,
        ResolutionMulltiplier.Quarter => 0.25f,
        _ => 0.5f,
    };

    /// <summary>The reflection's size for a camera: its pixel size times the render scale and the resolution step, truncated.</summary>
    internal static Vector2Int ReflectionResolution(Camera camera, float renderScale, ResolutionMulltiplier multiplier)
    {
        var scale = renderScale * GetScaleValue(multiplier);
        return new Vector2Int((int)(camera.pixelWidth * scale), (int)(camera.pixelHeight * scale));
    }

    /// <summary>A 16-bit-depth colour target in the floating-point format the pipeline can make.</summary>
    internal static RenderTexture CreateReflectionTexture(Vector2Int size, bool mipmaps)
    {
        var format = RenderPipeline.supportsR11G11B10 ? RenderTextureFormat.RGB111110Float : RenderPipeline.defaultHDRFormat;
        var descriptor = new RenderTextureDescriptor(Math.Max(1, size.x), Math.Max(1, size.y), format, 16)
        {
            sRGB = true,
            useMipMap = mipmaps,
            autoGenerateMips = mipmaps,
        };
        return new RenderTexture(descriptor);
    }

    private void PlanarReflectionTexture(Camera camera)
    {
        if (_reflectionTexture is null)
        {
            var size = ReflectionResolution(camera, RenderPipeline.activeAsset.renderScale, m_settings.m_ResolutionMultiplier);
            _reflectionTexture = CreateReflectionTexture(size, mipmaps: false);
        }

        _reflectionCamera!.targetTexture = _reflectionTexture;
    }

    private Camera CreateMirrorObjects()
    {
        var mirror = new SceneObject("Planar Reflections", typeof(Camera)) { hideFlags = HideFlags.HideAndDontSave };
        mirror.transform.SetPositionAndRotation(transform.position, transform.rotation);
        var camera = mirror.GetComponent<Camera>()!;
        camera.depth = -10f;
        camera.enabled = false;
        return camera;
    }

    private void Cleanup()
    {
        RenderPipeline.beginCameraRendering -= ExecutePlanarReflections;
        ReleaseMirror(ref _reflectionCamera, ref _reflectionTexture);
    }

    /// <summary>Destroys a mirrored camera's object after taking its target away, and releases and destroys its texture.</summary>
    internal static void ReleaseMirror(ref Camera? camera, ref RenderTexture? texture)
    {
        if (camera is not null)
        {
            camera.targetTexture = null;
            WaterSystem.SafeDestroyUtils.SafeDestroy(camera.sceneObject);
            camera = null;
        }

        texture?.Release();
        WaterSystem.SafeDestroyUtils.SafeDestroy(texture);
        texture = null;
    }
}
