/*
 * A Lua chunk plays a clip on a baked-animation instance, changes its speed and returns its state,
 * once the constructor has registered the script classes and started an engine run.
 */
using Engine;
using Lunet;
using TestSupport;
using static Host.Tests.presentation.animation.BakedClips;

namespace Host.Tests.presentation.animation;

/// <summary>The scripts drive a baked-animation instance by clip name and read its state back.</summary>
[Collection(EngineCollection.Name)]
public sealed class AnimInstanceScriptTests : IDisposable
{
    private readonly LuaEnv env = new();

    public AnimInstanceScriptTests()
    {
        LuaModule.RegisterScriptClasses();
        _ = new EngineRun();
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void A_script_plays_a_clip_changes_its_speed_and_reads_its_name_and_length()
    {
        var instance = Instance("orc");
        env.Global.Set("orc", instance);

        var result = env.DoString("""
            orc:Play('run', 1, false)
            orc.AnimSpeed = 2
            return orc.CurAnimName, orc.CurAnimIndex, orc:GetAnimTime('die'), orc.AnimSpeed, CS.RenderTools.AnimInstance.AnimInstance ~= nil
            """);

        // The clip is asked for as 'run' but reports its stored name "Run". The 10 frames of 'die'
        // last 10 / 30 s, and both sides are rounded to 5 places because the length starts as a
        // float.
        Assert.Equal(["Run", 1L, Math.Round(10.0 / 30, 5), 2.0, true], result.Select(value => value is double d ? Math.Round(d, 5) : value));
        Assert.Equal(2f, instance.AnimSpeed);
    }
}
