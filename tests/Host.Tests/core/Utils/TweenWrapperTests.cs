using System.Numerics;
using Engine;
using Lunet;
using Vey;

namespace Host.Tests.core.Utils;

/// <summary>The script-side tween wrappers; the engine's tweens themselves are tested where they are built.</summary>
[Collection(EngineCollection.Name)]
public sealed class TweenWrapperTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LuaEnv env = new();

    public TweenWrapperTests()
    {
        CoreScriptClasses.Register();
        env.DoString("""
            values, completions = {}, 0
            function record(v) values[#values + 1] = v end
            function complete() completions = completions + 1 end
            """);
    }

    public void Dispose() => env.Dispose();

    [Fact]
    public void A_float_tween_hands_each_value_to_the_setter_and_completes_once()
    {
        TweenUtil.To_Float(0, 1, 1, Function("record"), Function("complete"));

        Frames(2, 0.25);
        var atHalf = Values().Last();
        Frames(4, 0.25);

        // The default ease, OutQuad, is three quarters of the way at half time.
        Assert.Equal(0.75, atHalf, 5);
        Assert.Equal(1.0, Values().Last(), 5);
        Assert.Equal(1L, env.Global.Get<long>("completions"));
    }

    public static TheoryData<Func<LuaFunction?, LuaFunction?, object>> TweensWithoutCallbacks => new()
    {
        (s, c) => TweenUtil.To_Float(0, 1, 1, s, c),
        (s, c) => TweenUtil.To_Int(0, 10, 1, s, c),
        (s, c) => TweenUtil.To_Vector3(Vector3.Zero, Vector3.One, 1, s, c),
        (s, c) => TweenUtil.To_Vector2(Vector2.Zero, Vector2.One, 1, s, c),
        (s, c) => TweenUtil.To_String("", "abc", 1, s, c),
        (s, c) => CommonUtils.TweenTo(0, 1, 1, s, c),
    };

    [Theory]
    [MemberData(nameof(TweensWithoutCallbacks))]
    public void A_tween_without_setter_or_completion_runs_all_the_same(Func<LuaFunction?, LuaFunction?, object> start)
    {
        var withoutSetter = (Engine.Tweening.Tween)start(null, Function("complete"));
        var withoutEither = (Engine.Tweening.Tween)start(null, null);

        Frames(6, 0.25);

        Assert.True(withoutSetter.isComplete && withoutEither.isComplete);
        Assert.Equal(1L, env.Global.Get<long>("completions"));
    }

    [Fact]
    public void A_path_tween_passes_through_its_middle_point()
    {
        var mover = new SceneObject("mover").transform;
        var positions = new List<Vector3>();

        var tween = CommonUtils.TweenPath(mover, [Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 2, Function("complete"));
        tween.OnUpdate(() => positions.Add(mover.position));
        Frames(120, 0.02);

        Assert.InRange(positions.Min(p => Vector3.Distance(p, new Vector3(1, 1, 0))), 0, 0.05);
        Assert.Equal(new Vector3(2, 0, 0), mover.position);
        Assert.Equal(1L, env.Global.Get<long>("completions"));
    }

    [Fact]
    public void DoPath_moves_through_the_second_point_before_ending_at_the_first()
    {
        var mover = new SceneObject("mover").transform;
        var (to, to2) = (new Vector3(4, 0, 0), new Vector3(2, 2, 0));
        var positions = new List<Vector3>();

        var tween = TweenUtil.DoPath(mover, Vector3.Zero, to, to2, 2, null, Function("complete"));
        tween.OnUpdate(() => positions.Add(mover.position));
        Frames(120, 0.02);

        var nearest = positions.IndexOf(positions.MinBy(p => Vector3.Distance(p, to2)));
        Assert.InRange(Vector3.Distance(positions[nearest], to2), 0, 0.15);
        Assert.True(nearest < positions.Count - 1);
        Assert.Equal(to, mover.position);
        Assert.Equal(Engine.Tweening.Ease.InCubic, tween.ease);
    }

    [Fact]
    public void A_script_receives_the_integer_progress_and_the_completion_of_DoMoveInt()
    {
        Frames(1, 0.02);
        env.DoString("""
            CS.CommonHelper.DoMoveInt(1, 0, 0, 10, 1, 0, 1, record, complete)
            """);

        Frames(8, 0.25);

        Assert.Equal([2L, 5L, 8L, 10L], Values().Select(v => (long)v).ToArray());
        Assert.Equal(1L, env.Global.Get<long>("completions"));
    }

    [Fact]
    public void Killing_by_the_transform_stops_a_script_value_tween_without_completing_it()
    {
        var holder = new SceneObject("holder").transform;
        CommonHelper.To(holder, Function("record"), 0, 1, 1).OnComplete(() => env.DoString("complete()"));
        Frames(1, 0.25);

        var killed = CommonHelper.Kill(holder);
        var seen = Values().Count;
        Frames(4, 0.25);

        Assert.Equal((1, 1, 1, 0L), (killed, seen, Values().Count, env.Global.Get<long>("completions")));
    }

    private LuaFunction Function(string name) => env.Global.Get<LuaFunction>(name);

    private List<double> Values()
    {
        using var values = env.Global.Get<LuaTable>("values");
        var list = new List<double>();
        for (var i = 1; i <= values.Length; i++)
            list.Add(values.Get<int, double>(i));
        return list;
    }

    private void Frames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
            run.Frame(seconds);
    }
}
