using System.Numerics;

namespace Engine;

/// <summary>
/// Puts its object's <see cref="Camera"/> where the live <see cref="VirtualCamera"/> is, with its lens, after every
/// LateUpdate. When the live camera changes, the brain blends from where the camera was to the new one over
/// <see cref="defaultBlend"/> (a cut unless set), in real time.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    private Vector3 blendFromPosition;
    private Quaternion blendFromRotation = Quaternion.Identity;
    private LensSettings blendFromLens = LensSettings.Default;
    private float blendElapsed;
    private float blendTime;
    private CameraBlendDefinition activeBlend = CameraBlendDefinition.cut;

    public VirtualCamera? activeVirtualCamera { get; private set; }

    public CameraBlendDefinition defaultBlend { get; set; } = CameraBlendDefinition.cut;

    /// <summary>Whether a blend between two virtual cameras is under way.</summary>
    public bool isBlending => blendElapsed < blendTime;

    protected internal override void LateUpdate()
    {
        var live = VirtualCamera.liveCamera;
        var camera = GetComponent<Camera>();
        if (live != activeVirtualCamera && camera is not null)
            StartBlend(live, camera);
        activeVirtualCamera = live;
        if (live is null || camera is null)
            return;
        blendElapsed += Time.unscaledDeltaTime;
        var t = isBlending ? activeBlend.Evaluate(blendElapsed / blendTime) : 1f;
        camera.transform.SetPositionAndRotation(
            Vector3.Lerp(blendFromPosition, live.transform.position, t),
            QuaternionEx.Slerp(blendFromRotation, live.transform.rotation, t));
        Apply(camera, Blend(blendFromLens, live.lens, t));
    }

    /// <summary>Blends from the camera as it is now; the first live camera, and a cut, take over at once.</summary>
    private void StartBlend(VirtualCamera? next, Camera camera)
    {
        var fromSomewhere = activeVirtualCamera is not null && next is not null;
        activeBlend = defaultBlend;
        blendTime = fromSomewhere && defaultBlend.style != CameraBlendDefinition.Style.Cut ? Math.Max(0f, defaultBlend.time) : 0f;
        blendElapsed = 0f;
        blendFromPosition = camera.transform.position;
        blendFromRotation = camera.transform.rotation;
        blendFromLens = new LensSettings(camera.fieldOfView, camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane);
    }

    private static LensSettings Blend(LensSettings from, LensSettings to, float t) => new(
        Mathf.LerpUnclamped(from.fieldOfView, to.fieldOfView, t),
        Mathf.LerpUnclamped(from.orthographicSize, to.orthographicSize, t),
        Mathf.LerpUnclamped(from.nearClipPlane, to.nearClipPlane, t),
        Mathf.LerpUnclamped(from.farClipPlane, to.farClipPlane, t));

    private static void Apply(Camera camera, LensSettings lens)
    {
        camera.fieldOfView = lens.fieldOfView;
        camera.orthographicSize = lens.orthographicSize;
        camera.nearClipPlane = lens.nearClipPlane;
        camera.farClipPlane = lens.farClipPlane;
    }
}
