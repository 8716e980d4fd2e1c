using System.Numerics;
using Engine;
using Vey.HUD;

namespace Host.Tests.battle.hud;

[Collection(EngineCollection.Name)]
public sealed class JumpWorldContextTests : IDisposable
{
    private readonly AtlasFixtures fixtures = new();
    private readonly EngineRun run = new();
    private readonly HudScene scene;
    private readonly JumpWorldContext words = new();
    private AtlasContext? atlas;

    public JumpWorldContextTests() => scene = new HudScene(fixtures);

    public void Dispose()
    {
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        Application.Reset();
        fixtures.Dispose();
    }

    public static TheoryData<JumpWorldType, int, string[], int[]> Layouts() => new()
    {
        { JumpWorldType.Damage, 1234, ["plus", "n1", "n2", "n3", "n4"], [-42, -22, -6, 10, 26] },
        { JumpWorldType.Damage, -56, ["plus", "n5", "n6"], [-26, -6, 10] },
        { JumpWorldType.Crit, 1274, ["c1", "c2", "c4"], [-24, -8, 8] },
        { JumpWorldType.Miss, 0, ["miss"], [-20] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_item_s_sprites_sit_side_by_side_centred_on_the_anchor(JumpWorldType kind, int number, string[] sprites, int[] offsetsX)
    {
        Init();

        var title = Show(kind, number);

        var quads = title.VertexList.buffer![..title.VertexList.size];
        Assert.Equal(sprites.Select(UVOf), quads.Select(quad => quad.uvLU));
        Assert.Equal(offsetsX.Select(x => new Vector2(x, JumpWorldContext.JumpOffsetY)), quads.Select(quad => quad.Offset));
    }

    [Fact]
    public void A_number_of_0_lives_its_time_without_quads()
    {
        Init();

        var title = Show(JumpWorldType.Damage, 0);
        var counts = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            Update();
            counts.Add(words.m_mesh!.SpriteVertex.size);
        }

        Assert.Equal(0, title.VertexList.size);
        Assert.Equal([0, 0, 0], counts);
        Assert.True(title.Show);
    }

    [Fact]
    public void A_kind_without_a_config_shows_nothing_and_takes_no_title()
    {
        Init();

        words.ShowJumpWorld(JumpWorldType.SuperSkill, null, 12, 1f);

        Assert.Equal((0, 10, 0), (words.GetTitles().Count, words.m_titlePool.Count, words.TitleId));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.005f, 1f)]
    [InlineData(2.5f, 2.5f)]
    public void The_lifetime_is_the_animation_time_or_1_s_when_it_is_about_0(float animationTime, float lifetime)
    {
        scene.Animation.AnimationTime = animationTime;

        Init();

        Assert.Equal(lifetime, words.ShowTime);
        Assert.Equal((10, 20), (words.m_titlePool.Count, words.m_vertexPool.Count));
    }

    [Fact]
    public void The_curves_scale_with_the_screen_width_against_1920_pixels_and_set_the_alpha()
    {
        run.Backend.Resize(960, 540);
        scene.Animation.DefaultAnimation = HudScene.Curves(alpha: 0.5f, scale: 0.5f, moveY: 1f);
        Init();
        var title = Show(JumpWorldType.Miss, 0);

        Update();

        var quad = title.VertexList[0];
        Assert.Equal(80f, quad.Scale);
        Assert.Equal(new Vector2(0f, 80f * 0.25f), quad.Move);
        Assert.Equal(new[] { 128, 128, 128, 128 }, new[] { quad.clrRU.a, quad.clrRD.a, quad.clrLD.a, quad.clrLU.a }.Select(a => (int)a));
        Assert.Equal((255, 255, 255), (quad.clrRU.r, quad.clrRU.g, quad.clrRU.b));
    }

    [Fact]
    public void An_item_is_animated_to_the_end_of_its_life_drawn_once_more_then_pooled()
    {
        Init();
        while (Time.time < 10f)
            Update();
        var title = Show(JumpWorldType.Damage, 12);
        var quads = title.VertexList.buffer![..title.VertexList.size];

        while (Time.time < 11f)
            Update();
        var lastAnimated = (title.Show, quads[0].Move, words.m_mesh!.RealMesh!.uv2);
        Update();
        var expiryFrame = (title.Show, words.m_mesh.RealMesh.uv2);
        Update();

        Assert.True(lastAnimated.Show);
        Assert.Equal(new Vector2(0f, Screen.width / 1920f), lastAnimated.Move);
        Assert.False(expiryFrame.Show);
        Assert.Equal(lastAnimated.uv2, expiryFrame.uv2);
        Assert.Equal(0, words.m_mesh.RealMesh.vertexCount);
        Assert.Empty(words.GetTitles());
        Assert.Equal((10, 20), (words.m_titlePool.Count, words.m_vertexPool.Count));
        Assert.All(quads, quad => Assert.Equal((-1, 1f), (quad.Index, quad.Scale)));
        Assert.Equal(0, title.VertexList.size);
    }

    [Fact]
    public void Pooled_titles_and_quads_serve_the_next_items_and_ids_count_up()
    {
        Init();
        var first = Show(JumpWorldType.Damage, 12);
        for (var frame = 0; frame < 6; frame++)
            Update();

        var second = Show(JumpWorldType.Damage, 12);

        Assert.Equal((1, 2), (first.TitleId, second.TitleId));
        Assert.Equal((10, 17), (words.m_titlePool.Count + 1, words.m_vertexPool.Count));
    }

    [Fact]
    public void An_item_follows_its_target_with_its_offset()
    {
        Init();
        var target = new SceneObject("unit").transform;
        target.position = new Vector3(1f, 0f, 2f);

        words.ShowJumpWorld(JumpWorldType.Miss, target, 0, 3f);
        Update();

        var title = words.GetTitles().Values.Single();
        Assert.Equal(scene.AnchorOf(new Vector3(1f, 3f, 2f)), title.VertexList[0].WorldPos);
        Assert.Same(words.m_mesh, UIBattleRenderPassFeature.UIBattleHudPass.JumpWorldMesh);
    }

    private void Init()
    {
        atlas = scene.NewAtlas();
        words.Init(atlas);
    }

    private HUDJumpWorldTitle Show(JumpWorldType kind, int number)
    {
        words.ShowJumpWorld(kind, null, number, 1f);
        return (HUDJumpWorldTitle)words.GetTitles().Values.Last();
    }

    private void Update()
    {
        run.Frame(0.25);
        words.UpdateMesh();
    }

    private Vector2 UVOf(string sprite)
    {
        var outer = atlas!.GetSpriteByID(atlas.SpriteNameToID(sprite))!.outer;
        var uv = AtlasContext.ConvertToTexCoords(outer, 256, 64);
        return new Vector2(uv.x, uv.y);
    }
}
