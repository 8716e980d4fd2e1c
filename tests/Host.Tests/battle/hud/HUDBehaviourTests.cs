using System.Numerics;
using Engine;
using Vey.HUD;

namespace Host.Tests.battle.hud;

[Collection(EngineCollection.Name)]
public sealed class HUDBehaviourTests : IDisposable
{
    private readonly AtlasFixtures fixtures = new();
    private readonly EngineRun run = new();
    private readonly HudScene scene;
    private readonly HUDBehaviour hud;
    private readonly Transform unit = new SceneObject("unit").transform;

    public HUDBehaviourTests()
    {
        scene = new HudScene(fixtures);
        hud = scene.Hud;
        Log.SetLogSwitcher(false, true, true);
    }

    public void Dispose()
    {
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        Application.Reset();
        fixtures.Dispose();
    }

    [Fact]
    public void A_visible_bar_is_one_draw_of_the_HUD_mesh_after_the_opaque_step_below_the_words()
    {
        InitWithBar();
        run.Frame(0.25);
        var barOnly = HudDraws();
        hud.ShowJumpWorld(1, JumpWorldType.Damage, unit, 12, 2f);

        run.Frame(0.25);

        Assert.Equal([hud.HPContext!.m_mesh!.RealMesh], barOnly.Select(draw => draw.mesh));
        Assert.Equal([hud.HPContext.m_mesh.RealMesh, hud.m_jpContext!.m_mesh!.RealMesh], HudDraws().Select(draw => draw.mesh));
        Assert.All(HudDraws(), draw => Assert.Equal(HUDRenderMesh.MeshName, draw.mesh.name));
        var samples = run.Backend.SamplesOf(scene.GUICamera).ToList();
        Assert.True(samples.IndexOf("BattleUI") > samples.IndexOf(RenderPipeline.OpaquesSample), string.Join(",", samples));
        Assert.DoesNotContain(run.Backend.DrawsOf(scene.BattleCamera).OfType<DrawMeshCommand>(), draw => draw.mesh.name == HUDRenderMesh.MeshName);
    }

    [Fact]
    public void Ten_kinds_for_one_entity_in_one_frame_make_one_record_and_sit_at_one_offset()
    {
        hud.Init();
        var kinds = Enumerable.Range(1, 10).Select(kind => (JumpWorldType)kind).ToList();

        foreach (var kind in kinds)
            hud.ShowJumpWorld(1, kind, unit, 100 + (int)kind, 2.5f);
        run.Frame(0.25);

        Assert.Equal([1], hud.m_jumpWorldKeys);
        Assert.Equal(1, hud.m_jumpWorldDic[1].eneityId);
        var titles = hud.m_jpContext!.GetTitles().Values.ToList();
        Assert.Equal(10, titles.Count);
        Assert.All(titles, title => Assert.Equal((2.5f, scene.AnchorOf(new Vector3(0f, 2.5f, 0f))), (title.OffsetY, title.WorldPos)));
        Assert.Equal(1, hud.m_jumpWorldDic[1].jumpQueue[JumpWorldType.Miss]);
    }

    public static TheoryData<string, Func<HUDBehaviour, object?>, object?> EarlyCalls() => new()
    {
        { "CreateHpTitle", hud => hud.CreateHpTitle(HUDHpType.SmallRedHp, 7, 2f, null), 7 },
        { "ShowHpTitle", hud => { hud.ShowHpTitle(7, true); return null; }, null },
        { "SetHpRate", hud => { hud.SetHpRate(7, 0.5f); return null; }, null },
        { "GetHpTitles", hud => hud.GetHpTitles().Count, 0 },
        { "ShowJumpWorld", hud => { hud.ShowJumpWorld(7, JumpWorldType.Damage, null, 5, 1f); return hud.m_jumpWorldKeys.Count; }, 0 },
        { "Release", hud => { hud.Release(); return null; }, null },
    };

    [Theory]
    [MemberData(nameof(EarlyCalls))]
    public void Calls_before_Init_log_one_warning_and_do_nothing(string operation, Func<HUDBehaviour, object?> call, object? expected)
    {
        using var log = new LogCapture();

        var result = call(hud);
        run.Frame(0.25);

        Assert.Equal(expected, result);
        Assert.Equal([$"HUD: {operation} before Init does nothing"], log.Lines.Where(line => line.Type == LogType.Warning).Select(line => line.Condition));
        Assert.Empty(HudDraws());
    }

    [Fact]
    public void Calls_after_Release_log_a_warning_and_do_nothing()
    {
        hud.Init();
        hud.Release();
        using var log = new LogCapture();

        var id = hud.CreateHpTitle(HUDHpType.SmallRedHp, 3, 2f, unit);

        Assert.Equal(3, id);
        Assert.Single(log.Lines, line => line.Type == LogType.Warning);
        Assert.Null(hud.HPContext);
    }

    [Fact]
    public void A_second_Init_is_ignored_with_a_warning_and_registers_nothing_again()
    {
        hud.Init();
        var (atlas, hp) = (hud.m_atlasContext, hud.HPContext);
        using var log = new LogCapture();

        hud.Init();

        Assert.Equal((atlas, hp), (hud.m_atlasContext, hud.HPContext));
        Assert.Single(log.Lines);
        Assert.Equal(LogType.Warning, log.Lines[0].Type);
    }

    [Fact]
    public void After_Release_nothing_is_drawn_and_Init_builds_the_HUD_again()
    {
        InitWithBar();
        run.Frame(0.25);
        var before = HudDraws().Count;

        hud.Release();
        run.Frame(0.25);
        run.Frame(0.25);
        var afterRelease = HudDraws().Count;
        InitWithBar();
        run.Frame(0.25);

        Assert.Equal((1, 0, 1), (before, afterRelease, HudDraws().Count));
        Assert.Empty(hud.m_jumpWorldKeys);
        Assert.True(hud.m_atlasContext!.GetSpriteConfig(JumpWorldType.Miss, out _).SpriteId > 0);
    }

    [Fact]
    public void Without_the_battle_camera_the_error_repeats_each_frame_and_the_contexts_do_not_run()
    {
        EngineObject.Destroy(scene.BattleCamera.sceneObject);
        run.Frame(0.25);
        InitWithBar();
        using var log = new LogCapture();

        for (var frame = 0; frame < 3; frame++)
            run.Frame(0.25);

        Assert.Equal(3, log.Conditions.Count(line => line == "not find main_cam in scene"));
        Assert.Equal(HpContext.ShowTitleTime, hud.GetHpTitles()[1].ShowTime);
        Assert.Null(hud.HPContext!.m_mesh!.RealMesh);
    }

    [Fact]
    public void Without_the_GUI_camera_the_error_is_logged_and_the_bars_stay_put()
    {
        EngineObject.Destroy(scene.GUICamera.sceneObject);
        run.Frame(0.25);
        InitWithBar();
        using var log = new LogCapture();

        run.Frame(0.25);
        run.Frame(0.25);

        Assert.Contains("not find cameraUI in scene", log.Conditions);
        Assert.Equal(Vector3.Zero, hud.GetHpTitles()[1].WorldPos);
    }

    [Fact]
    public void Destroying_the_HUD_releases_it()
    {
        InitWithBar();
        run.Frame(0.25);
        var mesh = hud.HPContext!.m_mesh!.RealMesh!;

        EngineObject.Destroy(hud.sceneObject);
        run.Frame(0.25);
        run.Frame(0.25);

        Assert.False(mesh.IsAlive());
        Assert.Null(UIBattleRenderPassFeature.UIBattleHudPass.HpMesh);
        Assert.Empty(HudDraws());
    }

    /// <summary>Builds the HUD with a visible red bar for entity 1 over the unit.</summary>
    private void InitWithBar()
    {
        hud.Init();
        hud.CreateHpTitle(HUDHpType.SmallRedHp, 1, 2f, unit);
        hud.ShowHpTitle(1, true);
    }

    private List<DrawMeshCommand> HudDraws() =>
        run.Backend.DrawsOf(scene.GUICamera).OfType<DrawMeshCommand>().Where(draw => draw.mesh.name == HUDRenderMesh.MeshName).ToList();
}
