using Engine;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>The components that drive a volume's depth of field and vignette from their own fields.</summary>
[Collection(EngineCollection.Name)]
public sealed class VolumeSetterTests : IDisposable
{
    private readonly EngineRun run = new();

    public void Dispose() => Application.Reset();

    private static (SceneObject Obj, Volume Volume) VolumeWith<T>(Action<T> arrange) where T : VolumeComponent, new()
    {
        var obj = new SceneObject("volume");
        obj.SetActive(false);
        var volume = obj.AddComponent<Volume>();
        arrange(volume.profile.Add<T>());
        return (obj, volume);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(3f, 3f)]
    public void The_focus_distance_is_written_no_nearer_than_a_tenth(float focus, float written)
    {
        var (obj, volume) = VolumeWith<DepthOfField>(dof =>
        {
            dof.mode.Override(DepthOfFieldMode.Bokeh);
            dof.focusDistance.overrideState = true;
            dof.bladeCount.overrideState = true;
        });
        var setter = obj.AddComponent<SetDepthOfFieldVolume>();
        setter.m_DepthOfFieldSwitch = true;
        setter.m_FocusDistance = focus;
        obj.SetActive(true);

        run.Frame();

        volume.profile.TryGet(out DepthOfField dof);
        Assert.Equal((written, written), (dof.focusDistance.value, setter.m_FocusDistance));
        Assert.Equal(3, dof.bladeCount.value);
        Assert.Equal(5.6f, dof.aperture.value);
        Assert.True(dof.active);
    }

    [Fact]
    public void Outside_the_bokeh_mode_nothing_but_the_active_flag_is_written()
    {
        var (obj, volume) = VolumeWith<DepthOfField>(dof => dof.focusDistance.overrideState = true);
        var setter = obj.AddComponent<SetDepthOfFieldVolume>();
        setter.m_DepthOfFieldSwitch = true;
        obj.SetActive(true);

        run.Frame();

        volume.profile.TryGet(out DepthOfField dof);
        Assert.Equal(10f, dof.focusDistance.value);
        Assert.True(dof.active);
    }

    [Fact]
    public void A_vignette_keeps_the_profile_values_whose_override_flag_is_off()
    {
        var (obj, volume) = VolumeWith<Vignette>(vignette =>
        {
            vignette.intensity.value = 0.7f;
            vignette.smoothness.overrideState = true;
            vignette.color.overrideState = true;
        });
        obj.AddComponent<SetVignetteVolume>();
        obj.SetActive(true);

        run.Frame();

        volume.profile.TryGet(out Vignette vignette);
        Assert.Equal(0.7f, vignette.intensity.value);
        Assert.Equal(0.6f, vignette.smoothness.value);
        Assert.Equal(Color.white, vignette.color.value);
    }

    [Fact]
    public void Switching_the_vignette_off_turns_the_override_off_from_the_next_frame()
    {
        var (obj, volume) = VolumeWith<Vignette>(_ => { });
        var setter = obj.AddComponent<SetVignetteVolume>();
        obj.SetActive(true);
        run.Frame();

        setter.SetVignetteSwitch(false);
        var before = volume.profile.components[0].active;
        run.Frame();

        Assert.True(before);
        Assert.False(volume.profile.components[0].active);
    }
}
