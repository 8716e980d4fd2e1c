using Engine;
using Engine.UI;

namespace Host.Tests.core.Loading;

[Collection(EngineCollection.Name)]
public sealed class TransitionTests : IDisposable
{
    private readonly LauncherViews views = new();

    public void Dispose() => views.Dispose();

    private UILoadingMask Mask => views.DefaultUI.Find("UILoadingMask")!.GetComponent<UILoadingMask>()!;

    private bool SpinnerShown => views.Shown("UILoadingMask/UILoadingView");

    [Fact]
    public void A_mask_switched_off_within_a_second_never_shows_its_spinner()
    {
        views.Engine.Frame();
        Mask.SetState(true);
        views.Run(0.875f);

        Mask.SetState(false);
        views.Run(2f);

        Assert.False(SpinnerShown);
    }

    [Fact]
    public void A_mask_left_on_shows_its_spinner_after_1_s_and_hides_it_5_s_after_the_switch_on()
    {
        views.Engine.Frame();
        Mask.SetState(true);

        views.Run(0.875f);
        Assert.False(SpinnerShown);
        views.Run(0.25f);
        Assert.True(SpinnerShown);
        views.Run(3.75f);
        Assert.True(SpinnerShown);
        views.Run(0.25f);

        Assert.False(SpinnerShown);
        Assert.False(Mask.m_CurrentState);
    }

    [Fact]
    public void A_short_time_out_hides_the_mask_before_the_spinner_would_show()
    {
        views.Engine.Frame();
        Mask.SetState(true, 0.5f);

        views.Run(0.625f);
        Assert.False(Mask.m_CurrentState);
        views.Run(1f);

        Assert.False(SpinnerShown);
    }

    [Fact]
    public void The_scene_switch_freezes_a_capture_and_plays_in_world_5_s_after_the_show_clip_without_EnterWorld()
    {
        var switcher = views.DefaultUI.Find("UISwitchSceneEF")!.sceneObject;
        switcher.SetActive(true);
        var effect = switcher.GetComponent<UISwitchSceneEF>()!;
        var animation = switcher.GetComponent<Animation>()!;
        var calls = new List<string>();
        views.Engine.Frame();

        effect.CaprureAndPlay(() => calls.Add("call"), () => calls.Add("over"));
        views.Engine.Frame(LauncherViews.Step);
        Assert.Equal(["call"], calls);
        Assert.True(animation.IsPlaying(UISwitchSceneEF.ShowClip));
        Assert.IsType<Texture2D>(switcher.GetComponentInChildren<RawImage>()!.texture);

        views.Run(0.5f + 4.875f);
        Assert.False(animation.IsPlaying(UISwitchSceneEF.InWorldClip));
        views.Run(0.25f);
        Assert.Equal(1, effect.animState);
        Assert.Equal(["call"], calls);
        views.Run(0.625f);

        Assert.Equal(["call", "over"], calls);
        Assert.False(switcher.activeSelf);
    }

    [Fact]
    public void EnterWorld_starts_the_in_world_clip_as_soon_as_the_show_clip_ended()
    {
        var switcher = views.DefaultUI.Find("UISwitchSceneEF")!.sceneObject;
        switcher.SetActive(true);
        var effect = switcher.GetComponent<UISwitchSceneEF>()!;
        views.Engine.Frame();
        effect.CaprureAndPlay(null, null);
        views.Engine.Frame(LauncherViews.Step);

        effect.EnterWorld();
        views.Run(0.625f);

        Assert.Equal(1, effect.animState);
        Assert.True(switcher.GetComponent<Animation>()!.IsPlaying(UISwitchSceneEF.InWorldClip));
    }

    [Fact]
    public void The_clouds_cover_the_screen_until_the_open_clip_ends_and_a_second_open_only_replaces_the_callback()
    {
        var mask = views.DefaultUI.Find("UIChangeSceneMask")!.GetComponent<UIChangeSceneMask>()!;
        var calls = new List<string>();
        views.Engine.Frame();
        Assert.All(mask.clouds, cloud => Assert.False(cloud.activeSelf));

        mask.OpenCloud(() => calls.Add("first"));
        Assert.All(mask.clouds, cloud => Assert.True(cloud.activeSelf));
        views.Run(1f);
        Assert.Equal(["first"], calls);
        Assert.All(mask.clouds, cloud => Assert.False(cloud.activeSelf));

        mask.OpenCloud(() => calls.Add("second"));
        views.Run(1f);
        Assert.Equal(["first"], calls);
        Assert.All(mask.clouds, cloud => Assert.False(cloud.activeSelf));

        mask.CloseCloud(() => calls.Add("closed"));
        views.Run(1f);
        Assert.Equal(["first", "closed"], calls);
        Assert.All(mask.clouds, cloud => Assert.True(cloud.activeSelf));
        mask.OpenCloud(null);
        views.Run(1f);
        Assert.Equal(["first", "closed"], calls);
    }
}
