namespace Engine;

/// <summary>Puts its object's <see cref="Camera"/> where the live <see cref="VirtualCamera"/> is, with its lens, after every LateUpdate.</summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Behaviour
{
    public VirtualCamera? activeVirtualCamera { get; private set; }

    protected internal override void LateUpdate()
    {
        activeVirtualCamera = VirtualCamera.liveCamera;
        if (activeVirtualCamera is null || GetComponent<Camera>() is not { } camera)
            return;
        camera.transform.SetPositionAndRotation(activeVirtualCamera.transform.position, activeVirtualCamera.transform.rotation);
        var lens = activeVirtualCamera.lens;
        camera.fieldOfView = lens.fieldOfView;
        camera.orthographicSize = lens.orthographicSize;
        camera.nearClipPlane = lens.nearClipPlane;
        camera.farClipPlane = lens.farClipPlane;
    }
}
