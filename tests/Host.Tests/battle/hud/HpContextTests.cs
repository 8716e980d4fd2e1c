using System.Numerics;
using Engine;
using Vey.HUD;

namespace Host.Tests.battle.hud;

[Collection(EngineCollection.Name)]
public sealed class HpContextTests : IDisposable
{
    private readonly AtlasFixtures fixtures = new();
    private readonly EngineRun run = new();
    private readonly HudScene scene;
    private readonly HpContext hp = new();

    public HpContextTests()
    {
        scene = new HudScene(fixtures);
        hp.Init(scene.NewAtlas());
    }

    public void Dispose()
    {
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        Application.Reset();
        fixtures.Dispose();
    }

    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(0.333f, 33)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void The_fill_starts_at_the_bar_s_left_edge_and_narrows_from_the_right(float rate, int fillWidth)
    {
        var bar = Bar(1, HUDHpType.SmallRedHp);

        hp.SetHpRate(1, rate);

        var (background, fill) = (bar.VertexList[0], bar.BloodVertex!);
        Assert.Same(bar.VertexList[1], fill);
        Assert.Equal([new(fillWidth, 0f), new(fillWidth, 10f), new(0f, 10f), Vector2.Zero], new[] { fill.uv2RU, fill.uv2RD, fill.uv2LD, fill.uv2LU });
        Assert.Equal((new Vector2(-50f, 0f), fillWidth), (fill.Offset, fill.Width));
        Assert.Equal((new Vector2(-50f, 0f), 100, new Vector2(100f, 10f)), (background.Offset, background.Width, background.uv2RD));
        Assert.Equal(rate, bar.HpRate);
    }

    [Fact]
    public void Quads_take_the_sprite_s_texture_rectangle_with_v_from_the_bottom_and_opaque_white()
    {
        var bar = Bar(1, HUDHpType.SmallRedHp);

        var fill = bar.BloodVertex!;

        Assert.Equal(new Vector2(100f / 256f, 54f / 64f), fill.uvLU);
        Assert.Equal(new Vector2(200f / 256f, 1f), fill.uvRD);
        Assert.Equal(new Color32(255, 255, 255, 255), fill.clrLD);
    }

    [Fact]
    public void A_bar_shown_twice_a_second_apart_stays_visible_until_2_5_s_and_hides_on_the_next_update()
    {
        var bar = Bar(1, HUDHpType.SmallRedHp);
        hp.ShowHpTitle(1, true);

        var visible = new List<(float Time, bool Show)>();
        for (var frame = 1; frame <= 13; frame++)
        {
            Update(0.25);
            if (frame == 4)
                hp.ShowHpTitle(1, true);
            visible.Add((frame * 0.25f, bar.Show));
        }

        Assert.Equal(2.5f, visible.Last(entry => entry.Show).Time);
        Assert.Equal(2.75f, visible.First(entry => !entry.Show).Time);
        Assert.Empty(Quads());
    }

    [Fact]
    public void A_bar_hidden_leaves_that_frame_s_mesh_and_the_others_close_up()
    {
        var first = Bar(1, HUDHpType.SmallRedHp);
        var second = Bar(2, HUDHpType.SmallBlueHp);
        hp.ShowHpTitle(1, true);
        hp.ShowHpTitle(2, true);
        Update();

        hp.ShowHpTitle(1, false);
        Update();

        Assert.Equal([second.VertexList[0], second.VertexList[1]], Quads());
        Assert.Equal((0, 1, -1), (second.VertexList[0].Index, second.VertexList[1].Index, first.VertexList[0].Index));
        var offsets = hp.m_mesh!.RealMesh!.uv2;
        Assert.All(offsets[8..], corner => Assert.Equal(offsets[7], corner));
    }

    [Fact]
    public void A_bar_of_another_HP_type_draws_its_background_only()
    {
        var bar = Bar(1, (HUDHpType)3);
        hp.ShowHpTitle(1, true);

        hp.SetHpRate(1, 0.5f);
        Update();

        var offsets = hp.m_mesh!.RealMesh!.uv2;
        Assert.Equal(Quads().Count * 4, offsets.Length);
        Assert.NotEqual(offsets[0], offsets[2]);
        Assert.All(offsets[4..8], corner => Assert.Equal(offsets[4], corner));
        Assert.Equal((0, 0), (bar.BloodVertex!.Width, bar.Width));
    }

    [Fact]
    public void A_second_bar_under_one_id_keeps_the_first_with_a_warning()
    {
        Log.SetLogSwitcher(false, true, true);
        using var log = new LogCapture();
        var first = Bar(1, HUDHpType.SmallRedHp);

        hp.CreateHpTitle(HUDHpType.SmallBlueHp, 1, 9f, null);

        Assert.Same(first, Assert.Single(hp.GetTitles().Values));
        Assert.Equal(2f, first.OffsetY);
        Assert.Single(log.Lines, line => line.Type == LogType.Warning);
    }

    [Fact]
    public void Ids_without_a_bar_are_ignored()
    {
        hp.ShowHpTitle(7, true);
        hp.SetHpRate(7, 0.5f);
        Update();

        Assert.Empty(hp.GetTitles());
        Assert.Empty(Quads());
    }

    [Fact]
    public void A_bar_follows_its_target_and_stays_where_the_target_last_was_when_it_is_destroyed()
    {
        var target = new SceneObject("unit").transform;
        target.position = new Vector3(1f, 0f, 0f);
        var bar = Bar(1, HUDHpType.SmallRedHp, target);
        hp.ShowHpTitle(1, true);
        Update();
        target.position = new Vector3(2f, 0f, 1f);
        Update();

        EngineObject.Destroy(target.sceneObject);
        Update();
        Update();

        var expected = scene.AnchorOf(new Vector3(2f, 2f, 1f));
        Assert.Equal(expected, bar.WorldPos);
        Assert.All(bar.VertexList.buffer![..bar.VertexList.size], quad => Assert.Equal(expected, quad.WorldPos));
        Assert.Equal(scene.BattleCamera.WorldToScreenPoint(new Vector3(2f, 2f, 1f)), bar.ScreenPos);
    }

    [Fact]
    public void A_bar_without_a_target_stays_at_the_point_first_given()
    {
        var bar = Bar(1, HUDHpType.SmallRedHp);
        bar.WorldPos = new Vector3(-1f, 0f, 2f);
        hp.ShowHpTitle(1, true);

        Update();
        Update();

        Assert.Equal(scene.AnchorOf(new Vector3(-1f, 2f, 2f)), bar.WorldPos);
    }

    [Fact]
    public void Without_the_GUI_camera_the_error_is_logged_and_no_bar_moves()
    {
        using var log = new LogCapture();
        var bar = Bar(1, HUDHpType.SmallRedHp, new SceneObject("unit").transform);
        hp.ShowHpTitle(1, true);
        EngineObject.Destroy(scene.GUICamera.sceneObject);
        run.Frame();

        Update();
        Update();

        Assert.Equal(Vector3.Zero, bar.WorldPos);
        Assert.Equal(2, log.Conditions.Count(line => line == "not find cameraUI in scene"));
    }

    private HUDTitle Bar(int id, HUDHpType type, Transform? target = null)
    {
        hp.CreateHpTitle(type, id, 2f, target);
        return hp.GetTitles()[id];
    }

    private void Update(double seconds = 0.25)
    {
        run.Frame(seconds);
        hp.UpdateMesh();
    }

    private List<HUDVertexInfo?> Quads() => hp.m_mesh!.SpriteVertex.buffer is { } quads ? quads[..hp.m_mesh.SpriteVertex.size].ToList() : [];
}
