using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The least a camera's frame could do with its renderers: cull them against the camera's frustum and far plane, sort the
/// survivors by queue and distance and record one draw for each, into lists kept across calls.
/// </summary>
internal sealed class PlainCull
{
    private readonly List<(int queue, float distance, MeshRenderer? renderer)> visible = new();
    private readonly List<DrawCommand> recorded = new();
    private readonly Engine.Plane[] planes = new Engine.Plane[6];

    /// <summary>Culls and sorts <paramref name="renderers"/> for <paramref name="camera"/>; returns how many draws it recorded.</summary>
    public int Run(Camera camera, MeshRenderer[] renderers, Mesh mesh, Material material, Matrix4x4[] instances)
    {
        visible.Clear();
        recorded.Clear();
        GeometryUtility.CalculateFrustumPlanes(camera, planes);
        var eye = camera.transform.position;
        foreach (var renderer in renderers)
        {
            if (!renderer.enabled || (camera.cullingMask & (1 << renderer.sceneObject.layer)) == 0)
                continue;
            var bounds = renderer.bounds;
            if (!GeometryUtility.TestPlanesAABB(planes, bounds) || Vector3.Distance(eye, bounds.center) > camera.farClipPlane)
                continue;
            visible.Add((renderer.sharedMaterial!.renderQueue, Vector3.DistanceSquared(eye, bounds.center), renderer));
        }
        if (instances.Length > 0)
            visible.Add((material.renderQueue, Vector3.DistanceSquared(eye, Vector3.Transform(mesh.bounds.center, instances[0])), null));
        visible.Sort(static (a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.distance.CompareTo(b.distance));
        foreach (var (_, _, renderer) in visible)
        {
            recorded.Add(renderer is null
                ? new DrawMeshInstancedCommand(mesh, 0, material, 0, instances, null)
                : new DrawMeshCommand(mesh, 0, material, 0, renderer.transform.localToWorldMatrix, null));
        }
        return recorded.Count;
    }
}
