/*
 * Tests a set of unrelated small components and extension methods, each by its visible effect on
 * transforms, renderers, shader globals or returned numbers. Components are added through
 * SceneComponents.Add, whose callback sets fields before the component wakes, and those that work
 * over time are then stepped with frames of a fixed length. The private helpers build cameras,
 * flags and particle systems with known values, so that the expected numbers can be worked out by
 * hand. The tests share an engine collection and so do not run in parallel with each other.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Vey;
using VeyParticleSystemProfiler;

namespace Host.Tests.presentation.helpers;

/// <summary>The small components and helpers that scene, effect and camera templates carry.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneHelperTests
{
    private readonly EngineRun run = new();

    private static Camera CameraAt(Vector3 position)
    {
        var obj = new SceneObject("camera", typeof(Camera));
        obj.transform.position = position;
        return obj.GetComponent<Camera>()!;
    }

    [Fact]
    public void Rotate_turns_a_hundred_degrees_a_second()
    {
        var spinner = new SceneObject("spinner", typeof(Rotate));
        spinner.transform.eulerAngles = new Vector3(10f, 20f, 0f);
        // This frame adds no turn: the first reading below is 20 plus 100/30, which is 23.333, and
        // the second adds the same again.
        run.Frame();

        run.Frame(1.0 / 30.0);
        var first = spinner.transform.eulerAngles;
        run.Frame(1.0 / 30.0);

        Assert.Equal(23.333f, first.Y, 3);
        Assert.Equal(26.667f, spinner.transform.eulerAngles.Y, 3);
        Assert.Equal(10f, spinner.transform.eulerAngles.X, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Billboards_aim_the_chosen_axis_away_from_the_camera(int axis)
    {
        CameraAt(new Vector3(0f, 0f, -5f));
        var board = new SceneObject("board");
        board.transform.position = new Vector3(5f, 0f, 0f);
        SceneComponents.Add<Lookcamera>("boards", l =>
        {
            // The null entry checks that a missing board is passed over and does not break the
            // update.
            l.m_list = [board.transform, null];
            l.val = axis;
        });

        run.Frame(0.02);

        var aimed = axis switch { 0 => board.transform.right, 1 => board.transform.up, _ => board.transform.forward };
        // The aim is the board's position minus the camera's, (5, 0, 0) - (0, 0, -5), so it points
        // away from the camera.
        var expected = Vector3.Normalize(new Vector3(5f, 0f, 5f));
        Assert.True(Vector3.Distance(expected, aimed) < 1e-4f, $"{aimed}");
    }

    [Fact]
    public void A_second_shake_during_the_first_leaves_the_camera_at_its_first_place()
    {
        // A fixed seed makes the shake offsets the same in each run, so the check that the camera
        // moved cannot fail by chance.
        Engine.Random.InitState(7);
        var camera = new SceneObject("camera");
        camera.transform.localPosition = new Vector3(1f, 2f, 3f);
        var shake = SceneComponents.Add<MovieCameraShake>("shake");
        run.Frame();
        shake.StartShake(camera.transform, 0.1f, 3f, 20f);
        run.Frame(0.02);
        run.Frame(0.02);
        var shaken = camera.transform.localPosition;

        // The camera is off its place when this call comes. If the second shake took the current
        // position as its home, the camera would end up displaced.
        shake.StartShake(camera.transform, 0.1f, 3f, 20f);
        // Ten frames of 0.02 make 0.2 seconds, enough for the shake to end and the camera to
        // return.
        for (var i = 0; i < 10; i++)
            run.Frame(0.02);

        Assert.NotEqual(new Vector3(1f, 2f, 3f), shaken);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.transform.localPosition);
    }

    private static Sprite FlagSprite(Texture2D page, Rect rect, string name)
    {
        var sprite = Sprite.Create(page, rect, new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    private static (FlagRenderer Flag, MeshRenderer Renderer) Flag(SpriteAtlas atlas, Material material)
    {
        var obj = new SceneObject("flag", typeof(MeshRenderer));
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = material;
        return (SceneComponents.Add<FlagRenderer>(obj, f => f.spriteAtlas = atlas), renderer);
    }

    [Fact]
    public void Flags_of_one_page_share_the_material_and_differ_in_their_property_blocks()
    {
        var page = new Texture2D(1024, 512);
        var atlas = new SpriteAtlas([
            FlagSprite(page, new Rect(256f, 128f, 128f, 64f), "nationalflag_FR"),
            FlagSprite(page, new Rect(0f, 0f, 512f, 256f), "nationalflag_UN_D"),
        ]);
        var material = new Material("Standard");
        var (france, franceRenderer) = Flag(atlas, material);
        var (united, unitedRenderer) = Flag(atlas, material);

        france.SetTexture("nationalflag_FR");
        united.SetTexture("nationalflag_UN_D");

        var block = new MaterialPropertyBlock();
        franceRenderer.GetPropertyBlock(block);
        // Scale comes first, 128/1024 and 64/512, then offset, 256/1024 and 128/512. Only this
        // block differs between the flags; the page texture sits on the material they share.
        Assert.Equal(new Vector4(0.125f, 0.125f, 0.25f, 0.25f), block.GetVector("_BaseMap_ST"));
        unitedRenderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0f), block.GetVector("_BaseMap_ST"));
        Assert.Same(material, franceRenderer.sharedMaterial);
        Assert.Same(page, material.GetTexture("_BaseMap"));
        Assert.Equal("nationalflag_FR", france.spriteName);
        Assert.Equal(new Vector2(1024f, 512f), france.textureSize);
    }

    [Fact]
    public void An_unknown_flag_changes_nothing()
    {
        var page = new Texture2D(64, 64);
        var atlas = new SpriteAtlas([FlagSprite(page, new Rect(0f, 0f, 32f, 32f), "known")]);
        var (flag, renderer) = Flag(atlas, new Material("Standard"));

        flag.SetTexture("unknown");

        // The name keeps its default value, so a failed lookup must leave the component before it
        // stores the name or touches the renderer.
        Assert.Equal("nationalflag_UN_D", flag.spriteName);
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void A_flag_without_atlas_or_renderer_says_what_is_missing()
    {
        using var log = new LogCapture();
        SceneComponents.Add<FlagRenderer>("no atlas");
        SceneComponents.Add<FlagRenderer>("no renderer", f => f.spriteAtlas = new SpriteAtlas());

        // Neither object has a renderer, yet the first logs only the atlas message: the atlas is
        // checked first and a missing one ends the check.
        Assert.Equal(["spriteAtlas not set!", "renderer not set!"], log.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Condition));
    }

    [Fact]
    public void The_skybox_shrinks_around_each_camera_and_goes_back_after_it()
    {
        CameraAt(new Vector3(64f, 0f, 0f));
        var sky = SceneComponents.Add<SkyboxSystem>("sky");
        (Vector3 Position, Vector3 Scale, float Ratio, Matrix4x4 Matrix) during = default;
        // The sky is shrunk only while a camera renders and is back in place when the frame ends,
        // so its values must be copied inside the event.
        RenderPipeline.beginCameraRendering += (_, _) =>
            during = (sky.transform.position, sky.transform.localScale, Shader.GetGlobalFloat("_KR_SkyboxRatio"), Shader.GetGlobalMatrix("_KR_SkyboxMatrix"));

        run.Frame(0.02);

        // Shrinking by 1/64 around a camera at x = 64 moves the sky's origin to 64 - 64/64 = 63.
        // The matrix undoes this and maps (63, 0, 0) back to zero.
        Assert.Equal(new Vector3(63f, 0f, 0f), during.Position);
        Assert.Equal(new Vector3(0.015625f), during.Scale);
        Assert.Equal(0.015625f, during.Ratio);
        Assert.Equal(0.015625f, SkyboxSystem.SkyboxScale);
        Assert.Equal(new Vector3(0f), Vector3.Transform(new Vector3(63f, 0f, 0f), during.Matrix));
        Assert.Equal(Vector3.Zero, sky.transform.position);
        Assert.Equal(Vector3.One, sky.transform.localScale);
    }

    [Fact]
    public void The_path_of_a_camera_rig_lies_on_a_circle_in_the_y_z_plane()
    {
        var obj = new SceneObject("rig", typeof(SmoothPath));
        var shape = SceneComponents.Add<CameraRigPathShape>(obj);

        shape.Apply();

        var waypoints = obj.GetComponent<SmoothPath>()!.waypoints;
        Assert.Equal(16, waypoints.Length);
        Assert.Equal(new SmoothPath.Waypoint(new Vector3(0f, 0f, 2.5f), 0f), waypoints[0]);
        // Sixteen points lie 22.5 degrees apart, so index 4 is a quarter turn from +z, which ends
        // at -y.
        Assert.True(Vector3.Distance(new Vector3(0f, -2.5f, 0f), waypoints[4].position) < 1e-5f);
        Assert.All(waypoints, w => Assert.Equal(2.5f, w.position.Length(), 4));
    }

    [Fact]
    public void The_rig_field_of_view_runs_from_thirty_to_sixty_by_default()
    {
        var obj = new SceneObject("rig", typeof(VirtualCamera));
        SceneComponents.Add<CameraRigAni>(obj, a => a._camerFOV = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f)));
        var lens = obj.GetComponent<VirtualCamera>()!;
        run.Frame();
        var seen = new List<float>();

        for (var i = 0; i < 4; i++)
        {
            run.Frame(0.25);
            seen.Add(MathF.Round(lens.lens.fieldOfView, 3));
        }

        // The curve is a constant 1, so the value runs straight from 30 to 60. It gains 10 per
        // quarter second, arrives after 0.75 seconds and then stays there.
        Assert.Equal([40f, 50f, 60f, 60f], seen);
    }

    [Fact]
    public void Set_parameters_change_the_range_of_the_rig_animation()
    {
        var obj = new SceneObject("rig", typeof(VirtualCamera));
        var ani = SceneComponents.Add<CameraRigAni>(obj, a => a._camerFOV = new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(1f, 2f)));
        ani.SetAniParam(20f, 40f);
        run.Frame();

        for (var i = 0; i < 3; i++)
            run.Frame(0.25);

        // The curve's value multiplies the range: its end, 40, times the constant 2 gives 80.
        Assert.Equal(80f, obj.GetComponent<VirtualCamera>()!.lens.fieldOfView, 3);
    }

    /// <summary>
    /// Each row holds a curve, its maximum and its minimum. Constants give themselves, curves give
    /// their highest and lowest key, and with two curves the minimum of 0.5 comes from the second
    /// one. Mode 9 matches no defined mode and gives -1 for both.
    /// </summary>
    public static TheoryData<MinMaxCurve, float, float> Curves() => new()
    {
        { new MinMaxCurve(3f), 3f, 3f },
        { new MinMaxCurve(2f, 5f), 5f, 2f },
        { new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 4f), new Keyframe(1f, -1f))), 4f, -1f },
        { new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 1f)), new AnimationCurve(new Keyframe(0f, 7f), new Keyframe(1f, 0.5f))), 7f, 0.5f },
        { new MinMaxCurve { mode = (ParticleSystemCurveMode)9 }, -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Min_max_curves_give_their_extremes(MinMaxCurve curve, float max, float min)
    {
        Assert.Equal(max, curve.GetMaxValue());
        Assert.Equal(min, curve.GetMinValue());
    }

    [Fact]
    public void An_empty_animation_curve_gives_the_far_ends_of_the_floats()
    {
        // With no keys the maximum is below the minimum, so a caller that may hold an empty curve
        // cannot treat the pair as a range.
        Assert.Equal(float.MinValue, new AnimationCurve().GetMaxValue());
        Assert.Equal(float.MaxValue, new AnimationCurve().GetMinValue());
    }

    /// <summary>
    /// The defaults of 5 for duration, 1 for delay and 2 for lifetime are the numbers behind the
    /// expected results below. Without a parent the object stays at the root.
    /// </summary>
    private static ParticleSystem Particles(bool loop, bool emission, float rate, float duration = 5f, float delay = 1f, float lifetime = 2f, SceneObject? parent = null)
    {
        var obj = new SceneObject("fx", typeof(ParticleSystem));
        obj.transform.SetParent(parent?.transform, false);
        var ps = obj.GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.loop = loop;
        main.duration = duration;
        main.startDelay = delay;
        main.startLifetime = lifetime;
        var emit = ps.emission;
        emit.enabled = emission;
        emit.rateOverTime = rate;
        return ps;
    }

    /// <summary>
    /// A looping system gives -1 unless loops are allowed, and one with emission off gives 0. At
    /// rate 0 only delay and lifetime count, 1 + 2 = 3; otherwise it is the delay plus the longer
    /// of duration and lifetime, 1 + 5 = 6.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 10f, -1f)]
    [InlineData(true, true, true, 10f, 6f)]
    [InlineData(false, false, false, 10f, 0f)]
    [InlineData(false, false, true, 0f, 3f)]
    [InlineData(false, false, true, 10f, 6f)]
    public void A_particle_system_lasts_its_delay_and_the_longer_of_its_duration_and_lifetime(bool loop, bool allowLoop, bool emission, float rate, float expected)
    {
        Assert.Equal(expected, Particles(loop, emission, rate).GetDuration(allowLoop));
    }

    [Fact]
    public void An_effect_lasts_as_long_as_its_longest_system()
    {
        var root = Particles(false, true, 0f, lifetime: 1f).sceneObject;
        Particles(false, true, 10f, duration: 8f, parent: root);
        var hidden = Particles(false, true, 10f, duration: 20f, parent: root);
        hidden.sceneObject.SetActive(false);
        var bare = new SceneObject("no fx");

        // The root alone emits at rate 0 and lasts 1 + 1 = 2, the active child 1 + 8 = 9 and the
        // hidden one 1 + 20 = 21. By default children count but inactive ones do not, and an
        // object without any system gives -1.
        Assert.Equal([2f, 9f, 21f, -1f, -1f], new[]
        {
            root.GetParticleDuration(includeChildren: false), root.GetParticleDuration(), root.GetParticleDuration(includeInactive: true),
            bare.GetParticleDuration(includeChildren: false), bare.GetParticleDuration(),
        });
    }

    [Fact]
    public void A_full_path_names_every_parent_from_the_root()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.transform.SetParent(a.transform);
        c.transform.SetParent(b.transform);

        Assert.Equal("A/B/C", c.transform.GetFullHierarchyPath());
        Assert.Equal("A", a.transform.GetFullHierarchyPath());
    }

    [Fact]
    public void Reset_trails_clears_every_trail()
    {
        var trail = new SceneObject("trail", typeof(TrailRenderer)).GetComponent<TrailRenderer>()!;
        // With emission off, the two points added by hand are the trail's only ones, so a count of
        // 0 afterwards comes from the reset.
        trail.emitting = false;
        trail.AddPosition(Vector3.Zero);
        trail.AddPosition(Vector3.One);
        var effect = SceneComponents.Add<EffectWithTrail>("effect", e => e.trails = [trail, null]);

        effect.ResetTrails();

        Assert.Equal(0, trail.positionCount);
    }

    /// <summary>
    /// State 1 goes from the largest size to the smallest, so a quarter of the way is 2 - 0.25 *
    /// 1.5 = 1.625. State 0 goes the other way: 0.5 + 0.375 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 1.625f, 0.5f)]
    [InlineData(0, 0.25f, 0.875f, 2f)]
    public void A_two_state_model_scales_between_its_sizes(int state, float progress, float midway, float ended)
    {
        var model = SceneComponents.Add<ExploreModelScale>("model", m =>
        {
            m.minScale = 0.5f;
            m.maxScale = 2f;
        });
        model.SetState(state, false);
        model.DoUpdate(progress);
        var during = model.transform.localScale;

        // Passing true jumps straight to the end size of the state, with no DoUpdate call.
        model.SetState(state, true);

        Assert.Equal(new Vector3(midway), during);
        Assert.Equal(new Vector3(ended), model.transform.localScale);
    }

    [Fact]
    public void The_adaptive_ui_collects_its_active_rectangles_when_it_wakes()
    {
        var root = new SceneObject("size", typeof(RectTransform));
        var shown = new SceneObject("shown", typeof(RectTransform));
        shown.transform.SetParent(root.transform);
        var hidden = new SceneObject("hidden", typeof(RectTransform));
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);

        var adaptive = SceneComponents.Add<UI_adaptive>("adaptive", a => a.UISize = root.GetComponent<RectTransform>());

        // The root itself comes first, then its active child. The list is filled when Add returns,
        // so the children must be in place and UISize set before the component wakes.
        Assert.Equal([root.GetComponent<RectTransform>()!, shown.GetComponent<RectTransform>()!], adaptive.list);
    }
}
