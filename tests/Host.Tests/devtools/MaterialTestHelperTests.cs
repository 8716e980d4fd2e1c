using Engine;
using Host.Tests.presentation.animation;

namespace Host.Tests.devtools;

/// <summary>The material test helper on a baked-animation instance, and the sprite-name holder.</summary>
[Collection(EngineCollection.Name)]
public sealed class MaterialTestHelperTests : IDisposable
{
    private readonly EngineRun run = new();

    public void Dispose() => Application.Reset();

    [Fact]
    public void The_ramp_passes_one_on_the_frame_the_counter_passes_the_duration_then_wraps()
    {
        var instance = BakedClips.Instance("horse");
        instance.Play("idle", 1f, false);
        var bug = new SceneObject("bug").AddComponent<GTestBug>();
        bug.animInstance = instance;
        var values = new List<float>();

        for (var frame = 0; frame < 3; frame++)
        {
            run.Frame(0.3);
            values.Add(BakedClips.Block(instance.Renderers![1]!, "_BattleUsePP").X);
        }

        Assert.Equal([0.6f, 1.2f, 0.8f], values.Select(value => MathF.Round(value, 4)));
        Assert.All(instance.Renderers!, renderer => Assert.Equal(Color.white, (Color)BakedClips.Block(renderer!, "_BrightColor")));
        Assert.NotEqual(default, BakedClips.Block(instance.Renderers![0]!, "_AnimInfo"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("icon_gold", true)]
    public void The_preview_holds_a_sprite_name_apart_from_its_object_name(string? sprite, bool valid)
    {
        var preview = new SceneObject("preview").AddComponent<MyUISpritePreView>();

        preview.name = sprite;

        Assert.Equal((sprite, valid, "preview"), (preview.spritename, preview.isValid, preview.sceneObject.name));
    }
}
