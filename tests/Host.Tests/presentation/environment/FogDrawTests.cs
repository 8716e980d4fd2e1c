/*
 * Checks the fog clearing and the water colour ramps through the values they hand to materials and
 * global shader properties. Fog sets up a FogDraw with a camera, SetPosition starts a tween or
 * sets its targets at once, and FramesTo moves time on before the material is read. The water test
 * needs no frames, because its components publish when their object is activated.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Host.Tests.presentation.environment;

/// <summary>The fog clearing: the plane it builds, its tween read as cameras render, the instant form and the water ramps.</summary>
[Collection(EngineCollection.Name)]
public sealed class FogDrawTests
{
    private readonly EngineRun run = new();

    private static FogDraw Fog()
    {
        var fog = new SceneObject("fog").AddComponent<FogDraw>();
        fog.m_CreateMesh = true;
        fog.m_FogOriginalMaterial = new Material("Unlit/Color");
        // The tween is read as cameras render, so the scene needs one for the values to move.
        new SceneObject("camera").AddComponent<Camera>();
        return fog;
    }

    /// <summary>
    /// Steps by at most 0.25 seconds and shortens the last step to land on the requested time: from
    /// 0 to 1 takes four frames. The small tolerance absorbs float rounding in the summed time.
    /// </summary>
    private void FramesTo(float time) => Pump.Until(() => Time.time >= time - 1e-4f, () => run.Frame(Math.Min(0.25, time - Time.time)), "time " + time);

    [Fact]
    public void A_two_second_tween_read_after_one_second_is_halfway()
    {
        var fog = Fog();
        fog.SetPosition(10f, 0f, 20f, 0f, 10f, 1f, 2f);

        FramesTo(1f);

        var material = fog.render!.material!;
        // Halfway to the target of 0 is 50, so the radius starts from 100; hardness is at 30 on
        // its way from 50 to 10. The position is not tweened and already holds its target.
        Assert.Equal(50f, material.GetFloat("_Radius"), 3);
        Assert.Equal(30f, material.GetFloat("_Hardness"), 3);
        Assert.Equal(new Vector4(10f, 0f, 20f, 0f), material.GetVector("_Position"));
        Assert.True(fog.m_run);
    }

    [Fact]
    public void A_move_time_of_zero_sets_the_targets_at_once()
    {
        var fog = Fog();

        fog.SetPosition(10f, 0f, 20f, 30f, 10f, 1f, 0f);
        run.Frame();

        var material = fog.render!.material!;
        Assert.Equal((30f, 10f, 1f), (material.GetFloat("_Radius"), material.GetFloat("_Hardness"), material.GetFloat("_MaskFlip")));
        Assert.False(fog.m_run);
        Assert.Equal(30f, fog.m_CurrentSize);
    }

    [Fact]
    public void The_first_positioning_builds_the_plane_under_the_fog()
    {
        var fog = Fog();

        fog.AnimationSetPosition(1f, 2f, 3f, 4f, 5f, 1f);

        var plane = fog.render!.sceneObject;
        Assert.Equal(("Fog_Select", new Vector3(-100f, 0f, 90f), new Vector3(512f, 0f, 512f)), (plane.name, plane.transform.position, plane.transform.localScale));
        Assert.Same(fog.transform, plane.transform.parent);
        // The mesh is one unit wide, running towards negative z. With the scale of 512 it covers x
        // from -100 to 412 and z from 90 to -422.
        Assert.Equal([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, -1f), new(1f, 0f, -1f)], plane.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fog.render.material!.GetVector("_Position"));
        // The plane draws with a material of its own, so the values written for this fog stay off
        // the original.
        Assert.NotSame(fog.m_FogOriginalMaterial, fog.render.sharedMaterial);
    }

    [Fact]
    public void A_ramp_of_red_to_blue_starts_red_and_ends_blue()
    {
        var holder = new SceneObject("water");
        // Inactive until both components have their settings, because activation is what bakes and
        // publishes the ramps.
        holder.SetActive(false);
        var world = holder.AddComponent<Vey_World_WaterContraller>();
        world.WaterGradient01.SetKeys([new(Color.red, 0f), new(Color.blue, 1f)], [new(1f, 0f), new(1f, 1f)]);
        world.WaterDepth_world = 12f;
        var small = holder.AddComponent<Vey_SmallWorld_WaterContraller>();
        small.WaterDepthOffset = 3f;

        holder.SetActive(true);

        var ramp = Assert.IsType<Texture2D>(Shader.GetGlobalTexture("_VeyWorld_UnderwaterTexture"));
        Assert.Equal((256, 1, TextureWrapMode.Clamp), (ramp.width, ramp.height, ramp.wrapModeU));
        // Pixels 0 and 255 are the two ends of the ramp; comparing as Color32 keeps float rounding
        // out of it.
        Assert.Equal((Color32)Color.red, ramp.GetPixel32(0, 0));
        Assert.Equal((Color32)Color.blue, ramp.GetPixel32(255, 0));
        Assert.Equal(12f, Shader.GetGlobalFloat("_VeyWorld_WaterDepth"));
        Assert.Equal(3f, Shader.GetGlobalFloat("_VeysmallWorld_WaterDepthOffset"));
        Assert.NotNull(Shader.GetGlobalTexture("_VeysmallWorld_UnderwaterTexture"));
    }
}
