using System.Numerics;
using Plane = Engine.Plane;

namespace Engine.Tests.Rendering.Pipeline;

[Collection(EngineCollection.Name)]
public sealed class CameraMatrixTests
{
    private readonly EngineRun world = new();

    private static Camera CameraAt(Vector3 position, Quaternion rotation)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(position, rotation);
        return camera;
    }

    private static Vector3 ToNdc(Camera camera, Vector3 world) =>
        MatrixEx.MultiplyPointProjective(camera.worldToCameraMatrix * camera.projectionMatrix, world);

    [Fact]
    public void Camera_space_looks_down_minus_z_and_ignores_the_objects_scale()
    {
        var camera = CameraAt(new Vector3(1, 2, 3), QuaternionEx.Euler(0, 90, 0));
        camera.transform.localScale = new Vector3(2, 2, 2);

        VectorAssert.Near(new Vector3(0, 0, -5), MatrixEx.MultiplyPoint(camera.worldToCameraMatrix, new Vector3(6, 2, 3)));
        VectorAssert.Near(new Vector3(0, 1, 0), MatrixEx.MultiplyPoint(camera.worldToCameraMatrix, new Vector3(1, 3, 3)));
        VectorAssert.Near(new Vector3(1, 0, 0), MatrixEx.MultiplyPoint(camera.worldToCameraMatrix, new Vector3(1, 2, 2)));
        VectorAssert.Near(new Vector3(6, 2, 3), MatrixEx.MultiplyPoint(camera.cameraToWorldMatrix, new Vector3(0, 0, -5)));
    }

    [Theory]
    [InlineData(false, 0.3f, -1f)]
    [InlineData(false, 1000f, 1f)]
    [InlineData(true, 0.3f, -1f)]
    [InlineData(true, 1000f, 1f)]
    [InlineData(true, 500.15f, 0f)]
    public void The_projection_puts_near_at_minus_one_and_far_at_plus_one(bool orthographic, float distance, float expectedZ)
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        camera.orthographic = orthographic;

        Assert.Equal(expectedZ, ToNdc(camera, new Vector3(0, 0, distance)).Z, 3);
    }

    [Fact]
    public void Set_matrices_stand_until_reset()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        var derived = camera.projectionMatrix;
        camera.projectionMatrix = Matrix4x4.Identity;
        camera.worldToCameraMatrix = Matrix4x4.CreateTranslation(1, 0, 0);
        Assert.Equal(Matrix4x4.Identity, camera.projectionMatrix);
        Assert.Equal(Matrix4x4.CreateTranslation(1, 0, 0), camera.worldToCameraMatrix);

        camera.ResetProjectionMatrix();
        camera.ResetWorldToCameraMatrix();
        Assert.Equal(derived, camera.projectionMatrix);
        Assert.Equal(Matrix4x4.CreateScale(1, 1, -1), camera.worldToCameraMatrix);
    }

    [Theory]
    [InlineData(-3f, 0f, 2f)]
    [InlineData(4f, 0f, 8f)]
    [InlineData(0f, 0f, 30f)]
    public void The_oblique_matrix_for_the_ground_plane_puts_its_points_on_the_near_plane(float x, float y, float z)
    {
        var camera = CameraAt(new Vector3(0, 5, -10), QuaternionEx.Euler(20, 0, 0));
        var cameraSpacePlane = CameraSpacePlane(camera, new Vector4(0, 1, 0, 0));
        camera.projectionMatrix = camera.CalculateObliqueMatrix(cameraSpacePlane);

        Assert.Equal(-1f, ToNdc(camera, new Vector3(x, y, z)).Z, 3);
        Assert.InRange(ToNdc(camera, new Vector3(x, 1f, z)).Z, -1f, 1f);
    }

    [Theory]
    [InlineData(false, 10f, -20f, -10f, 20f, 10f)]
    [InlineData(true, 3f, -10f, -5f, 10f, 5f)]
    public void Frustum_corners_run_bottom_left_top_left_top_right_bottom_right(bool orthographic, float z, float left, float bottom, float right, float top)
    {
        var camera = CameraAt(new Vector3(7, 7, 7), QuaternionEx.Euler(0, 45, 0));
        camera.orthographic = orthographic;
        camera.fieldOfView = 90f;
        camera.aspect = 2f;
        var corners = new Vector3[4];

        camera.CalculateFrustumCorners(new Rect(0, 0, 1, 1), z, corners);

        Assert.Equal(new[] { new Vector3(left, bottom, z), new Vector3(left, top, z), new Vector3(right, top, z), new Vector3(right, bottom, z) },
            corners.Select(corner => Round(corner)).ToArray());
    }

    public static TheoryData<Vector3, Vector3, bool> Boxes => new()
    {
        { new Vector3(0, 0, 10), Vector3.One, true },
        { new Vector3(0, 0, -5), Vector3.One, false },
        { new Vector3(0, 0, 1005), Vector3.One, false },
        { new Vector3(30, 0, 10), Vector3.One, false },
        { new Vector3(11, 0, 10), new Vector3(4, 1, 1), true },
        { new Vector3(0, 0, 0.1f), new Vector3(1, 1, 1), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_are_tested_against_the_inward_frustum_planes(Vector3 center, Vector3 size, bool visible)
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 90f;
        camera.aspect = 1f;

        var planes = GeometryUtility.CalculateFrustumPlanes(camera);

        Assert.Equal(visible, GeometryUtility.TestPlanesAABB(planes, new Bounds(center, size)));
    }

    [Fact]
    public void Frustum_planes_come_left_right_bottom_top_near_far_facing_inwards()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        camera.fieldOfView = 90f;
        camera.aspect = 1f;

        var planes = GeometryUtility.CalculateFrustumPlanes(camera);

        var s = MathF.Sqrt(0.5f);
        var expected = new[]
        {
            new Vector3(s, 0, s), new Vector3(-s, 0, s), new Vector3(0, s, s), new Vector3(0, -s, s), Vector3.UnitZ, -Vector3.UnitZ,
        };
        for (var i = 0; i < expected.Length; i++)
            VectorAssert.Near(expected[i], planes[i].normal, 1e-4f);
        Assert.Equal(-camera.nearClipPlane, planes[4].distance, 3);
        Assert.Equal(camera.farClipPlane, planes[5].distance, 0.5f);
    }

    [Fact]
    public void Layer_cull_distances_default_to_the_far_plane_and_are_copied_in_and_out()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        var distances = camera.layerCullDistances;
        Assert.Equal(32, distances.Length);
        Assert.All(distances, distance => Assert.Equal(0f, distance));

        distances[5] = 10f;
        Assert.Equal(0f, camera.layerCullDistances[5]);
        camera.layerCullDistances = distances;
        distances[5] = 99f;
        Assert.Equal(10f, camera.layerCullDistances[5]);
        Assert.Throws<ArgumentException>(() => camera.layerCullDistances = new float[3]);
    }

    [Fact]
    public void CopyFrom_takes_the_settings_place_layer_and_pipeline_data_but_not_the_stack()
    {
        var source = CameraAt(new Vector3(1, 2, 3), QuaternionEx.Euler(0, 30, 0));
        source.sceneObject.layer = 4;
        source.fieldOfView = 40f;
        source.clearFlags = CameraClearFlags.SolidColor;
        source.backgroundColor = Color.red;
        source.cameraType = CameraType.Reflection;
        source.allowHDR = false;
        source.useOcclusionCulling = false;
        var distances = new float[32];
        distances[3] = 7f;
        source.layerCullDistances = distances;
        var data = source.GetPipelineData();
        data.viewType = 10;
        data.requiresDepthTexture = true;
        data.SetRenderer(5);
        data.cameraStack.Add(CameraAt(Vector3.Zero, Quaternion.Identity));
        var copy = CameraAt(Vector3.Zero, Quaternion.Identity);

        copy.CopyFrom(source);

        Assert.Equal((40f, CameraClearFlags.SolidColor, Color.red, CameraType.Reflection, false, false, 7f, 4),
            (copy.fieldOfView, copy.clearFlags, copy.backgroundColor, copy.cameraType, copy.allowHDR, copy.useOcclusionCulling,
                copy.layerCullDistances[3], copy.sceneObject.layer));
        VectorAssert.Near(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal((10, true, 5), (copy.GetPipelineData().viewType, copy.GetPipelineData().requiresDepthTexture, copy.GetPipelineData().rendererIndex));
        Assert.Empty(copy.GetPipelineData().cameraStack);
    }

    [Fact]
    public void An_instantiated_camera_has_its_own_pipeline_data_and_cull_distances()
    {
        var original = CameraAt(Vector3.Zero, Quaternion.Identity);
        original.GetPipelineData().viewType = 11;

        var copy = EngineObject.Instantiate(original);
        copy.GetPipelineData().viewType = 50;

        Assert.Equal(11, original.GetPipelineData().viewType);
        Assert.NotSame(original.GetPipelineData(), copy.GetPipelineData());
        Assert.Equal(CameraRenderType.Base, copy.renderType);
    }

    /// <summary>A world plane (normal xyz, distance w) in the camera's space.</summary>
    private static Vector4 CameraSpacePlane(Camera camera, Vector4 worldPlane)
    {
        Matrix4x4.Invert(camera.worldToCameraMatrix, out var cameraToWorld);
        return Vector4.Transform(worldPlane, Matrix4x4.Transpose(cameraToWorld));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
