using System.Numerics;
using Engine;

/// <summary>Billboards: before each camera renders, one axis of every listed object is turned away from that camera.</summary>
public class Lookcamera : Behaviour
{
    public List<Transform?> m_list = new();
    public Vector3 m_offset;

    /// <summary>The axis aimed: 0 right, 1 up, 2 forward.</summary>
    public int val;

    protected override void OnEnable() => RenderPipeline.beginCameraRendering += FaceCamera;

    protected override void OnDisable() => RenderPipeline.beginCameraRendering -= FaceCamera;

    private void FaceCamera(RenderContext context, Camera camera)
    {
        var eye = camera.transform.position;
        foreach (var target in m_list)
        {
            if (target.IsAlive())
                Aim(target!, (target!.position - eye).normalized + m_offset);
        }
    }

    private void Aim(Transform target, Vector3 direction)
    {
        switch (val)
        {
            case 0:
                target.right = direction;
                break;
            case 1:
                target.up = direction;
                break;
            case 2:
                target.forward = direction;
                break;
        }
    }
}
