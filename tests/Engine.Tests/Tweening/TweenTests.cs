using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TweenTests
{
    private readonly EngineRun world = new();

    private sealed class Asset : EngineObject;

    [Fact]
    public void A_linear_float_tween_moves_in_frame_steps_and_completes_once()
    {
        var value = 0f;
        var seen = new List<float>();
        var completed = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(value)).OnComplete(() => completed++);

        for (var i = 0; i < 6; i++)
            world.Frame(0.25);

        Assert.Equal([2.5f, 5f, 7.5f, 10f], seen);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_before_setting_again()
    {
        var material = new Asset();
        var calls = 0;
        var killed = 0;
        Tweens.To(() => 0f, _ => calls++, 1f, 1f).SetTarget(material).OnKill(() => killed++);
        world.Frame(0.25);
        EngineObject.DestroyImmediate(material);

        world.Frame(0.25);
        world.Frame(0.25);

        Assert.Equal(1, calls);
        Assert.Equal(1, killed);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_goes_on()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("boom"));
        var logged = new List<string>();
        void Listen(string message, string stack, LogType type) => logged.Add(message);
        Debug.logMessageReceived += Listen;
        try
        {
            world.Frame(0.25);
            world.Frame(0.25);
        }
        finally
        {
            Debug.logMessageReceived -= Listen;
        }

        Assert.Equal(1f, value);
        Assert.Equal(2, logged.Count(line => line.Contains("boom")));
    }

    public static TheoryData<LoopType, float[]> Loops => new()
    {
        { LoopType.Restart, [0.5f, 1f, 0.5f, 1f] },
        { LoopType.Yoyo, [0.5f, 1f, 0.5f, 0f] },
        { LoopType.Incremental, [0.5f, 1f, 1.5f, 2f] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_restart_go_back_or_move_on(LoopType type, float[] expected)
    {
        var value = 0f;
        var steps = 0;
        var seen = new List<float>();
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, type)
            .OnUpdate(() => seen.Add(value)).OnStepComplete(() => steps++);

        for (var i = 0; i < 5; i++)
            world.Frame(0.25);

        Assert.Equal(expected, seen);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Delay_independent_update_and_time_scale()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0.5f;
        try
        {
            for (var i = 0; i < 4; i++)
                world.Frame(0.25);
        }
        finally
        {
            Time.timeScale = 1f;
        }

        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(1f, unscaled, 4);
    }

    [Fact]
    public void Fixed_tweens_advance_in_physics_steps()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        world.Frame(0.1);
        Assert.True(Time.fixedStepCount > 0);
        Assert.Equal(Time.fixedStepCount * 0.02f, value, 4);
    }

    [Fact]
    public void Kill_pause_and_restart_by_target_or_id_count_their_tweens()
    {
        var owner = new SceneObject("owner");
        var a = 0f;
        var b = 0f;
        var c = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetTarget(owner.transform);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetId("b");
        Tweens.To(() => c, v => c = v, 1f, 1f).SetId("b");

        Assert.Equal(2, Tweens.Pause("b"));
        world.Frame(0.25);
        Assert.Equal(0f, b);
        Assert.Equal(2, Tweens.Play("b"));
        Assert.Equal(1, Tweens.Kill(owner.transform));
        Assert.Equal(0, Tweens.Kill(owner.transform));
        world.Frame(0.25);
        Assert.NotEqual(0f, b);
        Assert.Equal(2, Tweens.Restart("b"));
        Assert.Equal((0f, 0f), (b, c));
        Assert.Equal(2, Tweens.activeCount);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_turn_with_callbacks_and_intervals()
    {
        var x = 0f;
        var y = 0f;
        var events = new List<string>();
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => y, v => y = v, 2f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => events.Add($"after first {x}"))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => x, v => x = v, 3f, 1f).SetEase(Ease.Linear));
        sequence.SetEase(Ease.Linear).OnComplete(() => events.Add("done"));

        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal((0.5f, 1f), (x, y));
        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(["after first 1"], events);
        Assert.Equal(1f, x);
        for (var i = 0; i < 4; i++)
            world.Frame(0.25);
        Assert.Equal(2f, x, 4);
        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(3f, x);
        Assert.Equal(["after first 1", "done"], events);
        Assert.Equal(2.5f, sequence.duration);
    }

    [Fact]
    public void Transform_shortcuts_move_scale_and_rotate()
    {
        var obj = new SceneObject("mover");
        obj.transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        obj.transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        obj.transform.TweenRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(5f, obj.transform.position.X, 4);
        Assert.Equal(1.5f, obj.transform.localScale.Y, 4);
        Assert.Equal(0f, obj.transform.eulerAngles.Y % 360f, 2);
        world.Frame(0.25);
        Assert.Equal(180f, obj.transform.eulerAngles.Y, 2);
        world.Frame(0.25);
        Assert.Equal(2f, obj.transform.localScale.X);
    }

    [Fact]
    public void Anchored_x_snaps_to_whole_pixels()
    {
        var obj = new SceneObject("panel", typeof(RectTransform));
        var rect = (RectTransform)obj.transform;
        rect.TweenAnchorPosX(10f, 1f, snapping: true).SetEase(Ease.Linear);
        world.Frame(0.33);
        Assert.Equal(0.33f, Time.deltaTime, 4);
        Assert.Equal(3f, rect.anchoredPosition.X);
    }

    [Fact]
    public void A_path_runs_through_its_points_at_a_constant_speed()
    {
        var obj = new SceneObject("walker");
        var path = obj.transform.TweenPath([new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f)], 1f);
        path.SetEase(Ease.Linear);

        world.Frame(0.25);
        Assert.Equal(5f, obj.transform.position.X, 1);
        Assert.Equal(20f, path.pathLength, 2);
        for (var i = 0; i < 3; i++)
            world.Frame(0.25);
        Assert.Equal(new Vector3(20f, 0f, 0f), obj.transform.position);
    }

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_strings_and_ints_tween()
    {
        var value = 0f;
        var text = "";
        var number = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f);
        Tweens.To(() => "abcd", v => text = v, "wxyz", 1f).SetEase(Ease.Linear);
        Tweens.To(() => 0, v => number = v, 10, 1f).SetEase(Ease.Linear);
        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(0.75f, value, 4);
        Assert.Equal("wxcd", text);
        Assert.Equal(5, number);
        Assert.Equal(6, (int)Ease.OutQuad);
        Assert.Equal(31, (int)Ease.InOutBounce);
    }

    [Fact]
    public void A_material_tween_stops_once_the_material_is_destroyed()
    {
        var material = new Material(BuiltInShaders.UnlitColor);
        var tween = material.TweenFloat(1f, "_Glow", 1f).SetEase(Ease.Linear);
        material.TweenColor(Color.red, 1f).SetEase(Ease.Linear);
        world.Frame(0.25);
        Assert.Equal(0.25f, material.GetFloat("_Glow"), 4);
        Assert.Equal(new Color(1f, 0.75f, 0.75f), material.color);

        // Destroyed at the end of the next frame, after that frame's tween step.
        EngineObject.Destroy(material);
        world.Frame(0.25);
        world.Frame(0.25);

        Assert.False(tween.isActive);
        Assert.Equal(0, Tweens.activeCount);
        Assert.Equal(0.5f, material.GetFloat("_Glow"), 4);
    }

    [Fact]
    public void Camera_field_of_view_and_image_colour_tween()
    {
        var camera = new SceneObject("eye").AddComponent<Camera>();
        var image = new SceneObject("icon").AddComponent<Engine.UI.Image>();
        camera.TweenFieldOfView(40f, 1f).SetEase(Ease.Linear);
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        world.Frame(0.25);
        Assert.Equal(55f, camera.fieldOfView, 4);
        Assert.Equal(0.75f, image.color.a, 4);
    }

    [Fact]
    public void Complete_kill_with_completion_and_restart_without_the_delay()
    {
        var a = 0f;
        var b = 0f;
        var completions = 0;
        var first = Tweens.To(() => a, v => a = v, 4f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        var second = Tweens.To(() => b, v => b = v, 8f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        world.Frame(0.25);

        first.Complete();
        Assert.Equal(4f, a);
        Assert.True(first.isActive);
        Assert.False(first.IsPlaying());
        first.Restart();
        world.Frame(0.25);
        Assert.Equal(1f, a);

        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(4f, b, 4);
        second.Restart(includeDelay: false);
        Assert.Equal(0f, b);
        world.Frame(0.25);
        Assert.Equal(2f, b, 4);

        second.Kill(complete: true);
        Assert.Equal(8f, b);
        Assert.False(second.isActive);
        // Completed by hand, then again by playing a full second after its restart.
        Assert.Equal(2, completions);
        Assert.Equal(4f, a);
    }
}
