using System.Numerics;
using Engine;
using WaterSystem;

namespace Host.Tests.presentation.water;

/// <summary>Which cameras get the sea, where its meshes go, the material switch, the colour ramp and the grid follower.</summary>
[Collection(EngineCollection.Name)]
public sealed class WaterDrawingTests
{
    [Theory]
    [InlineData(1, "waterMat")]
    [InlineData(0, "waterMat2")]
    [InlineData(2, "waterMat2")]
    public void Switching_the_material_picks_the_main_one_only_for_one(int index, string expected)
    {
        using var scene = new WaterScene();

        scene.Water.SwitchMat(index);

        Assert.Equal(expected, scene.Water.curSelectMat!.name);
    }

    [Theory]
    [InlineData((int)CameraViewType.SCENE, 4)]
    [InlineData((int)CameraViewType.UNKNOW, 4)]
    [InlineData((int)CameraViewType.SCENE_UI, 0)]
    [InlineData((int)CameraViewType.GUICAMERA, 0)]
    public void Only_scene_cameras_and_cameras_of_no_view_type_get_the_sea(int viewType, int draws)
    {
        using var scene = new WaterScene();
        var camera = WaterScene.Camera(new Vector3(0f, 5f, -10f), viewType);

        scene.Run.Frame();

        Assert.Equal(draws, scene.WaterDrawsOf(camera).Count);
    }

    [Fact]
    public void Static_water_without_camera_flow_draws_one_mesh_at_its_own_place()
    {
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._isStaticWater = true;
            water.flowCamera = false;
            water.transform.position = new Vector3(3f, 1f, 7f);
            water.transform.localScale = new Vector3(2f, 1f, 2f);
        });
        var camera = WaterScene.Camera(new Vector3(40f, 5f, -30f));

        scene.Run.Frame();

        var draw = Assert.Single(scene.WaterDrawsOf(camera));
        Assert.Same(scene.Resources.defaultWaterMesh, draw.mesh);
        Assert.Equal(new Vector3(3f, 0.75f, 7f), draw.matrix.Translation);
        Assert.Equal(2f, draw.matrix.M11);
    }

    [Fact]
    public void Flowing_water_follows_the_point_ahead_of_the_camera()
    {
        using var scene = new WaterScene(water => water.transform.position = new Vector3(3f, 1f, 7f));
        var camera = WaterScene.Camera(new Vector3(40f, 5f, -30f));

        scene.Run.Frame();

        Assert.All(scene.WaterDrawsOf(camera), draw => Assert.Equal(new Vector3(43f, 0.75f, -13f), draw.matrix.Translation));
    }

    [Theory]
    [InlineData(-1, 4)]
    [InlineData(1, 2)]
    [InlineData(5, 4)]
    public void The_ring_count_limits_the_rings_drawn_and_beyond_the_entries_draws_them_all(int rings, int draws)
    {
        using var scene = new WaterScene(water => water.meshLodDis = rings);
        var camera = WaterScene.Camera(Vector3.Zero);

        scene.Run.Frame();

        Assert.Equal(draws, scene.WaterDrawsOf(camera).Count);
    }

    [Fact]
    public void The_ramp_holds_absorption_in_row_zero_and_scattering_in_row_three()
    {
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._absorptionRamp.SetKeys([new(Color.red, 0f), new(Color.blue, 1f)], [new(1f, 0f), new(1f, 1f)]);
            water.surfaceData._scatterRamp.SetKeys([new(Color.green, 0f), new(Color.white, 1f)], [new(1f, 0f), new(1f, 1f)]);
        });

        var ramp = Assert.IsType<Texture2D>(Shader.GetGlobalTexture("_AbsorptionScatteringRamp"));

        Assert.Equal(("_Runtime_WaterRamp", 128, 4, TextureWrapMode.Clamp), (ramp.name, ramp.width, ramp.height, ramp.wrapModeU));
        foreach (var i in new[] { 0, 64, 127 })
        {
            Assert.Equal((Color32)scene.Surface._absorptionRamp.Evaluate(i / 128f), ramp.GetPixel32(i, 0));
            Assert.Equal((Color32)Color.black, ramp.GetPixel32(i, 1));
            Assert.Equal((Color32)Color.black, ramp.GetPixel32(i, 2));
            Assert.Equal((Color32)scene.Surface._scatterRamp.Evaluate(i / 128f), ramp.GetPixel32(i, 3));
        }
    }

    [Fact]
    public void Disabling_the_sea_stops_its_drawing_and_destroys_the_built_ramp()
    {
        using var scene = new WaterScene();
        var camera = WaterScene.Camera(Vector3.Zero);
        var ramp = scene.Water._rampTexture!;

        scene.Water.enabled = false;
        scene.Run.Frame();

        Assert.Empty(scene.WaterDrawsOf(camera));
        Assert.False(ramp.IsAlive());
    }

    [Fact]
    public void The_grid_follower_sits_on_the_grid_under_the_point_ahead_of_the_camera()
    {
        using var scene = new WaterScene();
        var camera = WaterScene.Camera(new Vector3(13f, 5f, 0f));
        var align = new SceneObject("align").AddComponent<MainCameraAlign>();

        scene.Run.Frame();

        Assert.Equal(new Vector3(12.5f, -0.25f, 6.25f), align.transform.position);
        Assert.NotNull(camera);
    }

    [Fact]
    public void The_sea_is_found_once_and_reports_missing_resources()
    {
        using var scene = new WaterScene(water => water.resources = null);

        Assert.Same(scene.Water, Water.Instance);
        Assert.Contains("water system resources is null", scene.Errors);
    }

    [Fact]
    public void The_depth_capture_publishes_the_map_and_the_camera_height()
    {
        using var scene = new WaterScene(water => water.transform.position = new Vector3(0f, 2f, 0f));

        scene.Water.CaptureDepthMap();

        var map = Assert.IsType<RenderTexture>(Shader.GetGlobalTexture("_WaterDepthMap"));
        Assert.Equal(("WaterDepthMap", 1024, 24), (map.name, map.width, map.depth));
        Assert.Equal(new Vector4(6f, 250f, 0f, 0f), Shader.GetGlobalVector("_TarselWater_DepthCamParams"));
        Assert.False(scene.Water._depthCam!.enabled);
        Assert.Equal(1 << 10, scene.Water._depthCam.cullingMask);
    }

    [Fact]
    public void The_sea_moves_to_a_height_and_scrolls_its_main_material_only()
    {
        using var scene = new WaterScene(water => water.transform.position = new Vector3(3f, 1f, 7f));
        scene.Settings.waterMat2!.SetVector("_WaterMove", Vector4.One);

        scene.Water.SetWaterHeight(-2f);
        scene.Water.SetWaterSpeed(new Vector2(0.3f, 0.4f));

        Assert.Equal(new Vector3(3f, -2f, 7f), scene.Water.transform.position);
        Assert.Equal(new Vector4(0.3f, 0.4f, 0f, 0f), scene.Settings.waterMat!.GetVector("_WaterMove"));
        Assert.Equal(Vector4.One, scene.Settings.waterMat2.GetVector("_WaterMove"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wave_normals_switch_follows_the_flag_on_the_renderers_material(bool on)
    {
        using var scene = new WaterScene();
        var material = new Material("Unlit/Color");
        scene.Water.sceneObject.AddComponent<MeshRenderer>().sharedMaterial = material;
        material.EnableKeyword("GERSTNER_WAVES");

        scene.Water.FragWaveNormals(on);

        Assert.Equal(on, material.IsKeywordEnabled("GERSTNER_WAVES"));
    }

    [Fact]
    public void The_wind_blends_the_visibility_and_wind_speed_of_the_presets_for_the_next_wave_update()
    {
        var rough = DataAsset.CreateInstance<WaterSystem.Data.WaterSurfaceData>();
        rough._waterMaxVisibility = 20f;
        rough._windSpeed = 5f;
        using var scene = new WaterScene(water => water.surfaceData_P1 = rough);
        WaterScene.Camera(Vector3.Zero);
        scene.Water._WaterController = 0.5f;

        scene.Run.Frame();
        scene.Water.UpdateData(0.5f);

        Assert.Equal(30f, Shader.GetGlobalFloat("_MaxDepth"));
        Assert.Equal(3f, Shader.GetGlobalFloat("_WindSpeed"));
    }
}
