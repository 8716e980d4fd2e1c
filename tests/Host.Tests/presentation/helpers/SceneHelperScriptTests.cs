/*
 * Drives FlagRenderer and CameraRigAni from Lua to check which members scripts can reach and that
 * calls made there take effect in the engine. Each test puts its objects into the environment's
 * globals, runs a short script, and checks both the returned values and the state of the
 * components. The script classes are registered before the engine run is created, and the
 * environment is disposed after each test.
 */
using System.Numerics;
using Engine;
using Lunet;
using TestSupport;

namespace Host.Tests.presentation.helpers;

/// <summary>The scripts pick flags from an atlas and set up the field-of-view animation of a camera rig.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneHelperScriptTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly EngineRun run;

    public SceneHelperScriptTests()
    {
        LuaModule.RegisterScriptClasses();
        run = new EngineRun();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void A_script_gives_a_flag_its_atlas_and_picks_a_sprite()
    {
        var page = new Texture2D(256, 256);
        var sprite = Sprite.Create(page, new Rect(64f, 0f, 64f, 32f), Vector2.Zero);
        sprite.name = "nationalflag_JP";
        var obj = new SceneObject("flag", typeof(MeshRenderer));
        obj.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Standard");
        env.Global.Set("flag", SceneComponents.Add<FlagRenderer>(obj));
        env.Global.Set("atlas", new SpriteAtlas([sprite]));
        env.Global.Set("renderer", obj.GetComponent<MeshRenderer>());

        var result = env.DoString("""
            flag.spriteAtlas = atlas
            flag._renderer = renderer
            flag:SetTexture('nationalflag_JP')
            return flag.spriteName, flag.spriteAtlas == atlas
            """);

        Assert.Equal(["nationalflag_JP", true], result);
        var block = new MaterialPropertyBlock();
        obj.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        // The first two numbers are the sprite's share of the page, 64/256 and 32/256, and the
        // last two its offset, 64/256 and 0.
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.25f, 0f), block.GetVector("_BaseMap_ST"));
    }

    [Fact]
    public void A_script_sets_the_range_and_length_of_a_rig_animation()
    {
        var obj = new SceneObject("rig", typeof(VirtualCamera));
        env.Global.Set("ani", SceneComponents.Add<CameraRigAni>(obj));
        env.Global.Set("curve", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f)));
        run.Frame();

        var length = env.DoString("""
            ani._camerFOV = curve
            ani._aniTime = 0.5
            ani:SetAniParam(10, 20)
            return ani._aniTime
            """);
        // Two frames of 0.25 use up the 0.5 seconds set by the script, so the field of view
        // reaches the end of the range, 20 times the curve's constant 1.
        run.Frame(0.25);
        run.Frame(0.25);

        // Script numbers come back as doubles, and 0.5 has an exact binary form, so a plain
        // comparison holds.
        Assert.Equal(0.5, (double)length[0]!);
        Assert.Equal(20f, obj.GetComponent<VirtualCamera>()!.lens.fieldOfView, 3);
    }

    [Fact]
    public void Members_outside_the_list_stay_out_of_reach()
    {
        env.Global.Set("ani", SceneComponents.Add<CameraRigAni>("rig"));

        var result = env.DoString("return ani._default, ani._isPlay");

        // Reading a member that is not exposed gives nil, which arrives as null, and does not stop
        // the script with an error.
        Assert.Equal([null, null], result);
    }
}
