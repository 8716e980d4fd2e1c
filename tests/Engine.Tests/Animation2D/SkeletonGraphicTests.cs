namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class SkeletonGraphicTests
{
    private readonly EngineRun world = new();

    private static SkeletonGraphic Graphic()
    {
        var data = new SkeletonData("hero");
        data.AddAnimation("idle", 1f);
        data.AddAnimation("attack", 0.5f);
        var graphic = new SceneObject("hero").AddComponent<SkeletonGraphic>();
        graphic.skeletonData = data;
        return graphic;
    }

    [Fact]
    public void The_table_finds_animations_by_name_and_a_new_entry_replaces_an_old_one()
    {
        var data = Graphic().skeletonData!;
        Assert.Equal(0.5f, data.FindAnimation("attack")!.duration);
        Assert.Null(data.FindAnimation("Attack"));
        data.AddAnimation("attack", 0.75f);
        Assert.Equal(0.75f, data.FindAnimation("attack")!.duration);
        Assert.Equal(2, data.animations.Count);
    }

    [Fact]
    public void A_played_animation_completes_at_its_duration_unless_it_loops()
    {
        var graphic = Graphic();
        var completions = 0;
        graphic.complete += _ => completions++;
        Assert.False(graphic.SetAnimation("run", loop: false));
        Assert.True(graphic.SetAnimation("attack", loop: false));
        for (var i = 0; i < 3; i++)
            world.Frame(0.25);
        Assert.True(graphic.isComplete);
        Assert.Equal(0.5f, graphic.time);
        Assert.Equal(1, completions);

        graphic.SetAnimation("idle", loop: true);
        for (var i = 0; i < 5; i++)
            world.Frame(0.25);
        Assert.False(graphic.isComplete);
        Assert.Equal(0.25f, graphic.time, 4);
    }
}
