using Engine;

namespace RenderFeature;

/// <summary>
/// Base of the game's renderer features: one process-wide <see cref="Instance"/> per feature type, and passes added only
/// for the cameras that <see cref="CameraSettings"/> names.
/// </summary>
public abstract class VeyRenderFeature<T> : RendererFeature where T : VeyRenderFeature<T>
{
    public sealed class RenderFeatureCameraSettings
    {
        /// <summary>Serves every camera except the named ones.</summary>
        public bool IsReverse;

        /// <summary>The cameras served; empty serves every camera.</summary>
        public string[] TargetCamerasName = [Camera.MainCameraTag];
    }

    protected static T? m_Instance;

    // Names are read once per camera; a camera renamed later keeps the name it had.
    public static readonly Dictionary<Camera, string> S_CameraNameCache = new();

    public RenderFeatureCameraSettings CameraSettings = new();

    /// <summary>The last created feature of this type; null until the pipeline creates one.</summary>
    public static T? Instance => m_Instance;

    /// <summary>Points <see cref="Instance"/> at this feature; a concrete feature calls it first, then builds its passes.</summary>
    public override void Create() => m_Instance = (T)this;

    /// <summary>Forgets the live feature, as a new process would start.</summary>
    internal static void ForgetInstance() => m_Instance = null;

    public sealed override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (CheckTargetCamera(renderingData))
            VeyAddRenderPasses(renderer, renderingData);
    }

    public virtual void VeyAddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
    }

    public virtual bool CheckTargetCamera(RenderingData renderingData)
    {
        var names = CameraSettings.TargetCamerasName;
        if (names.Length == 0)
            return true;
        var camera = renderingData.camera;
        if (!S_CameraNameCache.TryGetValue(camera, out var name))
        {
            name = camera.name;
            S_CameraNameCache[camera] = name;
        }
        return Array.IndexOf(names, name) >= 0 != CameraSettings.IsReverse;
    }
}
