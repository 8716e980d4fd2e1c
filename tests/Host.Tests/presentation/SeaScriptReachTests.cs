using System.Numerics;
using Engine;
using Lunet;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>The scripts set up both reflection components, hear the mirrored camera begin and drive the fog.</summary>
[Collection(EngineCollection.Name)]
public sealed class SeaScriptReachTests : IDisposable
{
    private readonly EngineRun run;
    private readonly LuaEnv env = new();

    public SeaScriptReachTests()
    {
        LuaModule.RegisterScriptClasses();
        run = new EngineRun();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void A_script_aims_the_reflection_and_hears_the_mirrored_camera()
    {
        var reflection = new SceneObject("reflection").AddComponent<Rendering.PlanarReflections>();
        var camera = new SceneObject("game").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 4f, 0f);
        env.Global.Set("reflection", reflection);
        env.Global.Set("camera", camera);
        env.Global.Set("water", new SceneObject("water"));
        env.DoString("""
            reflection.target = water
            reflection.m_planeOffset = 1.5
            reflection.WillReflectCamera = camera
            heard = nil
            CS.Rendering.PlanarReflections.BeginPlanarReflections("+", function(context, mirrored) heard = mirrored.transform.position.y end)
            """);

        run.Frame();
        var heard = env.DoString("return heard, reflection.WillReflectCamera == camera");

        Assert.Equal(1.5f, reflection.m_planeOffset);
        Assert.Equal([-1d, true], heard);
    }

    [Fact]
    public void A_script_sets_the_older_reflection_and_runs_it_for_a_camera()
    {
        var older = new SceneObject("older").AddComponent<PlanarReflections>();
        var water = new SceneObject("water");
        env.Global.Set("older", older);
        env.Global.Set("water", water);

        var result = env.DoString("""
            older.m_planeOffset = 2
            older.target = water
            return older.m_planeOffset, older.target.name, older.ExecuteBeforeCameraRender ~= nil
            """);

        Assert.Equal([2d, "water", true], result);
        Assert.Same(water, older.target);
    }

    [Fact]
    public void A_script_opens_the_fog_clearing_and_switches_the_city_fog()
    {
        var draw = new SceneObject("clearing").AddComponent<FogDraw>();
        draw.m_CreateMesh = true;
        draw.m_FogOriginalMaterial = new Material("Unlit/Color");
        var holder = new SceneObject("fog");
        holder.SetActive(false);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Unlit/Color");
        var fog = holder.AddComponent<MiddleSceneFog>();
        fog.m_Fog = renderer;
        holder.SetActive(true);
        env.Global.Set("draw", draw);
        env.Global.Set("fog", fog);

        env.DoString("""
            draw:SetPosition(1, 2, 3, 40, 5, 0, 0)
            fog:SetMainCityFog(2)
            """);

        Assert.Equal(40f, draw.render!.material!.GetFloat("_Radius"));
        Assert.Equal(2f, renderer.sharedMaterial.GetFloat("_ControlTexChannelIdx"));
    }
}
