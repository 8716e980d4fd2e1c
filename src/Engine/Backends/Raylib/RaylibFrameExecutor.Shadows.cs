using System.Numerics;

namespace Engine;

internal sealed partial class RaylibFrameExecutor
{
    /// <summary>Maps clip space (-1..1) to shadow-map space (0..1) on every axis.</summary>
    private static readonly Matrix4x4 ClipToTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);

    private bool drawingShadows;

    /// <summary>
    /// The casters of the shadow step are seen from the main shadowed light: one orthographic view around the camera's view up
    /// to the shadow distance, whatever the cascade count. Its matrix stays published for the draws that sample the map.
    /// </summary>
    private void BeginShadows()
    {
        if (view.camera is not { } camera || ShadowLight() is not { } light)
            return;
        var distance = Math.Min(RenderPipeline.activeAsset.shadowDistance, camera.farClipPlane);
        var (centre, radius) = ViewSphere(camera, distance);
        var forward = light.transform.forward;
        var eye = centre - forward * (2f * radius);
        var lightToWorld = Matrix4x4.CreateFromQuaternion(light.transform.rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(lightToWorld, out var worldToLight);
        // Light space looks down -z as camera space does: the world's z mirrored.
        var lightView = worldToLight * Matrix4x4.CreateScale(1f, 1f, -1f);
        var projection = Orthographic(radius, 0.01f, 4f * radius);
        views.Push(view);
        view = new View(lightView, projection, eye, null);
        shadowMatrix = lightView * projection * ClipToTexture;
        drawingShadows = true;
    }

    private void EndShadows()
    {
        if (!drawingShadows)
            return;
        drawingShadows = false;
        view = views.Pop();
    }

    private static Light? ShadowLight()
    {
        if (RenderSettings.sun is { } sun && sun.isActiveAndEnabled)
            return sun;
        return SceneObject.FindObjectsOfType<Light>()
            .FirstOrDefault(light => light.isActiveAndEnabled && light.type == LightType.Directional && light.shadows != LightShadows.None);
    }

    /// <summary>A sphere around the camera's view from its near plane out to a distance.</summary>
    private static (Vector3 centre, float radius) ViewSphere(Camera camera, float distance)
    {
        var corners = new Vector3[4];
        camera.CalculateFrustumCorners(new Rect(0f, 0f, 1f, 1f), distance, corners);
        var farCorner = camera.transform.TransformPoint(corners[0]);
        var centre = camera.transform.position + camera.transform.forward * (distance * 0.5f);
        return (centre, Math.Max(0.01f, Vector3.Distance(centre, farCorner)));
    }

    /// <summary>An OpenGL orthographic projection (row vectors) of a square of half-size <paramref name="half"/>.</summary>
    private static Matrix4x4 Orthographic(float half, float near, float far) => new(
        1f / half, 0f, 0f, 0f,
        0f, 1f / half, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);
}
