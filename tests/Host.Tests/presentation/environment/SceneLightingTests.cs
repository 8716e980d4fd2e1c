/*
 * Checks scene components that write to shared state: RenderSettings, global shader values and the
 * materials of a room. A test usually adds a component with its settings through
 * SceneComponents.Add, runs a frame if the values are written per frame, and reads the shared
 * state back. Several tests then disable the component to see what is restored and what stays.
 * RenderSettings is static, so the fields save it when a test starts and Dispose puts it back.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Pellam_T01;
using SetShaderGlobalVariablesC;
using TestSupport;

namespace Host.Tests.presentation.environment;

/// <summary>The scene components that set the render settings and the global shader values the scene shaders read.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneLightingTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly Material? skybox = RenderSettings.skybox;
    private readonly AmbientMode ambientMode = RenderSettings.ambientMode;
    private readonly Color ambientSky = RenderSettings.ambientSkyColor;
    private readonly float ambientIntensity = RenderSettings.ambientIntensity;
    private readonly DefaultReflectionMode reflectionMode = RenderSettings.defaultReflectionMode;
    private readonly Texture? reflection = RenderSettings.customReflection;
    private readonly float reflectionIntensity = RenderSettings.reflectionIntensity;

    public void Dispose()
    {
        RenderSettings.skybox = skybox;
        RenderSettings.ambientMode = ambientMode;
        RenderSettings.ambientSkyColor = ambientSky;
        RenderSettings.ambientIntensity = ambientIntensity;
        RenderSettings.defaultReflectionMode = reflectionMode;
        RenderSettings.customReflection = reflection;
        RenderSettings.reflectionIntensity = reflectionIntensity;
    }

    /// <summary>
    /// Puts the same seven settings in a fixed order, so that snapshots from different moments can
    /// be compared element by element.
    /// </summary>
    private static object[] SceneSettings() =>
    [
        RenderSettings.skybox!, RenderSettings.ambientMode, RenderSettings.ambientSkyColor, RenderSettings.ambientIntensity,
        RenderSettings.defaultReflectionMode, RenderSettings.customReflection!, RenderSettings.reflectionIntensity,
    ];

    /// <summary>
    /// The default stored depth of 150 lies on the large depth scale, where offsets are multiplied;
    /// pass 50 for the small one. The switch and the noise are set so that the material has those
    /// properties and a known value to return to.
    /// </summary>
    private static Material FogMaterial(float depthOffset = 150f, float depthSoft = 0.5f)
    {
        // The shader takes its name from the component's own constant, which is how a material is
        // recognised as fog.
        var material = new Material(new Shader(CurseBuildingMatParameter.FogShaderName));
        material.SetFloat("_DepthOffset", depthOffset);
        material.SetFloat("_DepthSoft", depthSoft);
        material.SetFloat("_GostNoiseIntensity", 0.5f);
        material.SetFloat("_GostFogMainSwitch", 0f);
        return material;
    }

    [Fact]
    public void Scene_settings_hold_while_enabled_and_come_back_without_touching_the_skybox()
    {
        var sceneSky = new Material("Skybox");
        RenderSettings.skybox = sceneSky;
        // A cubemap different from the component's own makes a missed restore visible in the final
        // comparison.
        RenderSettings.customReflection = new Cubemap(4, TextureFormat.RGBA32, false);
        var before = SceneSettings();
        var cube = new Cubemap(4, TextureFormat.RGBA32, false);
        var setting = SceneComponents.Add<EnviromentSetting>("environment", s =>
        {
            s.ambientMode = AmbientMode.Flat;
            s.ambientColor = new Color(0.1f, 0.2f, 0.3f);
            s.skyboxIntensityMultiply = 3f;
            s.m_reflectionMode = DefaultReflectionMode.Custom;
            s.m_reflectionCubemap = cube;
        });
        var enabled = SceneSettings();

        setting.enabled = false;

        // No skybox material is given to the component, so the scene's sky stays in first place
        // even while it is enabled.
        Assert.Equal([sceneSky, AmbientMode.Flat, new Color(0.1f, 0.2f, 0.3f), 3f, DefaultReflectionMode.Custom, cube, 0.5f], enabled);
        Assert.Equal(before, SceneSettings());
    }

    [Fact]
    public void A_skybox_material_is_set_while_enabled_and_the_scene_sky_put_back()
    {
        var sceneSky = new Material("Skybox");
        var ownSky = new Material("Skybox");
        RenderSettings.skybox = sceneSky;
        var setting = SceneComponents.Add<EnviromentSetting>("environment", s => s.skyboxMaterial = ownSky);
        var shown = RenderSettings.skybox;

        // Disabling must bring back the sky that was set before the component was added, not clear
        // it.
        setting.enabled = false;

        Assert.Same(ownSky, shown);
        Assert.Same(sceneSky, RenderSettings.skybox);
    }

    [Fact]
    public void The_bonfire_reaches_the_shaders_and_stays_after_disable()
    {
        var role = new Color(1f, 0.5f, 0.25f);
        var setting = SceneComponents.Add<EnviromentSetting>("environment", s =>
        {
            s.usedBonfire = true;
            s.roleBonfireColor = role;
            s.bonfirePostion = new Vector4(1f, 2f, 3f, 4f);
        });
        // Unlike the render settings, the bonfire globals are not undone here: everything below is
        // read after the disable.
        setting.enabled = false;

        // The test sets neither this 1.5 nor the day intensity of 0.5 below; they are the
        // component's own values.
        Assert.Equal(1.5f, Shader.GetGlobalFloat("_Bonfire01SoftG"));
        Assert.Equal(role, Shader.GetGlobalColor("_BonfireColorG"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), Shader.GetGlobalVector("_BonfirePostionG"));
        Assert.Equal(0.5f, Shader.GetGlobalFloat("_bonfireIntensity_Day"));
    }

    [Fact]
    public void Lightmap_test_areas_are_published_on_request()
    {
        var setting = SceneComponents.Add<EnviromentSetting>("environment", s => s.areaSW03 = new Vector4(3f, 3f, 3f, 3f));

        // The areas are published by this call, so a changed area needs it before the shaders can
        // see the value.
        setting.SetLightmapADD();

        Assert.Equal(new Vector4(3f, 3f, 3f, 3f), Shader.GetGlobalVector("_AreaSW03"));
    }

    [Fact]
    public void The_default_indirect_colour_is_published_in_linear_space()
    {
        SceneComponents.Add<SetGlobalShaderPropers>("battle light", s => s.RoleShadowYOffset = 0.25f);

        var color = Shader.GetGlobalColor("_IndirectDiffuseColor01");
        // These are gamma values put through the sRGB curve: red 0.42 gives ((0.42 + 0.055) /
        // 1.055) ^ 2.4 = 0.147319, and green and blue come from 0.48 and 0.63. Alpha is not
        // converted.
        Assert.Equal(0.147319f, color.r, 5);
        Assert.Equal(0.195994f, color.g, 5);
        Assert.Equal(0.354692f, color.b, 5);
        Assert.Equal(1f, color.a);
        Assert.Equal(0.25f, Shader.GetGlobalFloat("_RoleShadowYOffset"));
        Assert.Null(Shader.GetGlobalTexture("_IndirectSpecularCube"));
    }

    [Fact]
    public void Own_time_runs_at_its_speed_and_restarts_on_enable()
    {
        // Engine time moves on before the component exists, so its own clock and the engine's
        // cannot agree by chance.
        run.Frame();
        var globals = SceneComponents.Add<ShaderGlobalVariablesSet>("globals", s =>
        {
            s.variable02Name = "_Second";
            s.variable02Value = 7f;
            s.ifUpdate = true;
            s.ifUseMyTime = true;
            s.UseMyTimeVariableName = "_OwnTime";
            s.MyTimeSpeed = 2f;
        });
        // Five frames of 0.1 seconds at speed 2 add up to the published 1.0.
        for (var i = 0; i < 5; i++)
            run.Frame(0.1);
        // Read before the component is switched off and on, since enabling restarts the clock at
        // 0.
        var published = Shader.GetGlobalFloat("_OwnTime");

        globals.enabled = false;
        globals.enabled = true;

        Assert.Equal(1f, published, 4);
        Assert.Equal(0f, globals.myDeltaTime);
        Assert.Equal(7f, Shader.GetGlobalFloat("_Second"));
    }

    /// <summary>
    /// A stored offset of 150 multiplies the depth offset by 100 and the softness by 0.01: 150 + 2
    /// * 100 = 350 and 5 - 20 * 0.01 = 4.8. A stored 50 adds them unscaled, 50 + 2 = 52. Softness
    /// is held between 0.00001 and 10, so 0.5 - 20 and 5 + 20 end on those limits.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.5f, 2f, 0f, 350f, 0.5f)]
    [InlineData(50f, 0.5f, 2f, 0f, 52f, 0.5f)]
    [InlineData(50f, 0.5f, 0f, -20f, 50f, 0.00001f)]
    [InlineData(50f, 5f, 0f, 20f, 50f, 10f)]
    [InlineData(150f, 5f, 0f, -20f, 150f, 4.8f)]
    public void The_depth_pair_adds_its_offsets_on_the_scale_of_the_stored_depth(
        float storedOffset, float storedSoft, float depthOffset, float depthSoft, float expectedOffset, float expectedSoft)
    {
        var material = FogMaterial(storedOffset, storedSoft);
        var room = new SceneObject("room");
        SceneComponents.Drawing(material, room.transform);
        SceneComponents.Add<SetCurseBuildingMatProp>("fog", f =>
        {
            f.RoomRoot = room.transform;
            f.OverWriteMat = true;
            f.DepthOffset = depthOffset;
            f.DepthSoft = depthSoft;
        });

        run.Frame(0.02);

        Assert.Equal(expectedOffset, material.GetFloat("_DepthOffset"), 4);
        Assert.Equal(expectedSoft, material.GetFloat("_DepthSoft"), 5);
    }

    [Fact]
    public void Fog_switches_reach_every_material_that_has_them_and_fog_values_only_the_fog_shader()
    {
        var plain = new Material("Standard");
        // Having this property is what qualifies the plain material for the switch, although its
        // shader is not the fog one.
        plain.SetFloat("_GostFogMainSwitch", 0f);
        var fog = FogMaterial();
        var room = new SceneObject("room");
        SceneComponents.Drawing(plain, room.transform);
        SceneComponents.Drawing(fog, room.transform);
        var curse = SceneComponents.Add<SetCurseBuildingMatProp>("fog", f =>
        {
            f.RoomRoot = room.transform;
            f.OverWriteMat = true;
            f.GostFogMainSwitch = 1f;
            f.GostNoiseIntensity = 2f;
            f.DebugDepth = true;
        });
        run.Frame(0.02);
        var running = new[] { plain.GetFloat("_GostFogMainSwitch"), fog.GetFloat("_GostFogMainSwitch"), fog.GetFloat("_GostNoiseIntensity"), fog.GetFloat("_DebugDepth") };

        curse.enabled = false;

        // The noise reads 1 from a stored 0.5 and a setting of 2, so the setting is combined with
        // the stored value and not simply written.
        Assert.Equal([1f, 1f, 1f, 1f], running);
        Assert.False(plain.HasProperty("_GostColor"));
        // This is read after the disable, so the colour stays on the fog material while the four
        // values below return to what was stored.
        Assert.Equal(curse.GostColor, fog.GetColor("_GostColor"));
        Assert.Equal([0f, 0f, 0.5f, 0f], new[] { plain.GetFloat("_GostFogMainSwitch"), fog.GetFloat("_GostFogMainSwitch"), fog.GetFloat("_GostNoiseIntensity"), fog.GetFloat("_DebugDepth") });
    }

    [Fact]
    public void Shared_fog_materials_keep_their_own_values_over_enable_and_disable_cycles()
    {
        var material = FogMaterial();
        var room = new SceneObject("room");
        SceneComponents.Drawing(material, room.transform, "left");
        // Two renderers with one material: handling it once per renderer would add the offset
        // twice and save an already changed value as the original.
        SceneComponents.Drawing(material, room.transform, "right");
        var curse = SceneComponents.Add<SetCurseBuildingMatProp>("fog", f =>
        {
            f.RoomRoot = room.transform;
            f.OverWriteMat = true;
            f.DepthOffset = 2f;
        });
        var afterDisable = new List<float>();
        for (var cycle = 0; cycle < 3; cycle++)
        {
            run.Frame(0.02);
            curse.enabled = false;
            // The stored 150 has to be back before the next enable, or the following cycle would
            // start from 350 and climb further.
            afterDisable.Add(material.GetFloat("_DepthOffset"));
            curse.enabled = true;
        }

        run.Frame(0.02);

        Assert.Equal([150f, 150f, 150f], afterDisable);
        // Still 150 + 2 * 100 after three cycles, so nothing has accumulated.
        Assert.Equal(350f, material.GetFloat("_DepthOffset"));
        Assert.Equal([material], curse.SceneUsedMats);
        Assert.Single(curse.SceneMats);
    }

    [Fact]
    public void Own_copies_leave_the_shared_material_alone_and_excluded_materials_are_skipped()
    {
        var shared = FogMaterial();
        var excluded = FogMaterial();
        var room = new SceneObject("room");
        var renderer = SceneComponents.Drawing(shared, room.transform);
        SceneComponents.Drawing(excluded, room.transform);
        // OverWriteMat is not set here, in contrast to the tests above, so the offset goes to a
        // copy that belongs to the renderer.
        var curse = SceneComponents.Add<SetCurseBuildingMatProp>("fog", f =>
        {
            f.RoomRoot = room.transform;
            f.DepthOffset = 2f;
        });

        run.Frame(0.02);

        Assert.Equal(150f, shared.GetFloat("_DepthOffset"));
        // The renderer's copy has 150 + 2 * 100 = 350, while the shared material keeps its 150.
        Assert.Equal(350f, renderer.material!.GetFloat("_DepthOffset"));
        Assert.Equal(2, curse.SceneMats.Count);
    }

    [Fact]
    public void Independent_objects_replace_the_room_and_exclusions_drop_their_material()
    {
        var roomMaterial = FogMaterial();
        var own = FogMaterial();
        var excluded = FogMaterial();
        var room = new SceneObject("room");
        SceneComponents.Drawing(roomMaterial, room.transform);
        var independent = new SceneObject("independent");
        SceneComponents.Drawing(own, independent.transform);
        SceneComponents.Drawing(excluded, independent.transform);

        var curse = SceneComponents.Add<SetCurseBuildingMatProp>("fog", f =>
        {
            f.RoomRoot = room.transform;
            // As soon as independent objects are given, they are searched instead of RoomRoot, so
            // the room's material is missing from the result.
            f.IndependentAdjustmentMaterials = [independent];
            f.ExcludeMaterials = [excluded];
        });

        // No frame is needed: the material list is already built when the component is enabled.
        Assert.Equal([own], curse.SceneUsedMats);
    }

    /// <summary>
    /// Sets up two buttons, three walls and a role light at (1, 2, 3) for the fade. The buttons are
    /// not handed to the component, so they have to be in the scene before it is added. Returns the
    /// component, the button that starts the fade, and the walls' materials in wall order.
    /// </summary>
    private static (GetObjectTransfrom light, Button first, Material[] materials) FadeScene(float speed = 1f)
    {
        var first = new SceneObject("Button01", typeof(RectTransform), typeof(Button)).GetComponent<Button>()!;
        _ = new SceneObject("Button02", typeof(RectTransform), typeof(Button));
        var renderers = Enumerable.Range(0, 3).Select(i =>
        {
            var material = new Material("Standard");
            // Gives the material the property that the fade drives, starting from 0.
            material.SetFloat("_GostFogMainSwitch", 0f);
            return SceneComponents.Drawing(material, name: $"wall {i}");
        }).ToArray();
        var role = new SceneObject("role light");
        role.transform.position = new Vector3(1f, 2f, 3f);
        var light = SceneComponents.Add<GetObjectTransfrom>("light", l =>
        {
            l.RoleLight = role;
            l.ChangeMatSpeed = speed;
            l.ChangeMatObj_B1 = renderers.Select(r => (SceneObject?)r.sceneObject).ToArray();
        });
        return (light, first, renderers.Select(r => r.material!).ToArray());
    }

    [Fact]
    public void A_fade_advances_once_per_object_each_frame()
    {
        var (_, first, materials) = FadeScene();
        run.Frame(0.02);

        first.onClick.Invoke();
        run.Frame(0.02);

        // The walls share one running value that grows by 0.02 * speed 1 at each wall, so one
        // frame leaves 0.02, 0.04 and 0.06 instead of three equal values.
        Assert.Equal([0.02f, 0.04f, 0.06f], materials.Select(m => MathF.Round(m.GetFloat("_GostFogMainSwitch"), 5)));
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), Shader.GetGlobalVector("_PointLightPos"));
        Assert.Equal(0.12f, Shader.GetGlobalFloat("_PointLight01Area"));
    }

    [Fact]
    public void A_fade_stops_at_one_and_a_reset_writes_zero_once()
    {
        // At speed 20 a frame adds 0.02 * 20 = 0.4 per wall, so the third step passes 1 and the
        // fade ends within a single frame.
        var (light, first, materials) = FadeScene(speed: 20f);
        run.Frame(0.02);
        first.onClick.Invoke();
        run.Frame(0.02);
        var ended = !light.B1;
        first.onClick.Invoke();
        // Set after the second click and before the frame, so that the frame handles the reset and
        // the restarted fade together.
        light.resetZero = true;

        run.Frame(0.02);

        Assert.True(ended);
        Assert.False(light.B1);
        // The first wall receives the reset's zero; the reset is then used up, and the next two
        // walls go on with steps of 0.4.
        Assert.Equal([0f, 0.4f, 0.8f], materials.Select(m => MathF.Round(m.GetFloat("_GostFogMainSwitch"), 5)));
    }

    [Fact]
    public void Enabling_again_keeps_one_click_handler()
    {
        var (light, first, _) = FadeScene();
        for (var i = 0; i < 2; i++)
        {
            light.enabled = false;
            light.enabled = true;
        }

        // The component has been enabled three times by now, so a handler that was not removed on
        // disable would show up as a higher count.
        Assert.Equal(1, first.onClick.listenerCount);
        light.enabled = false;
        Assert.Equal(0, first.onClick.listenerCount);
    }

    [Fact]
    public void The_plain_scene_types_hold_their_defaults()
    {
        // Constructed directly, with no scene object or frame, so the values checked are those a
        // new instance starts with.
        var ship = new ShipParameter();

        Assert.Equal([0f, 14.8f, 0f, 4.7f], new[] { ship.bigenPosX, ship.endPosX, ship.bigenHightY, ship.endHightY });
        Assert.True(typeof(SceneBase).IsAbstract);
    }
}
