/*
 * A real sea receives what the weather system, the environment presets and a timeline's water
 * track send it, and the tests read the result from the water object and the shader globals.
 * Weather builds a system tied to that sea and wakes it last. For the timeline tests, TwoClips
 * prepares the track and binding first, then the director is played, moved to a time and
 * evaluated. Mixer can be read only after playing has built the graph.
 */
using Engine;
using Host.Tests.presentation.water;
using WaterSystem.Data;
using WeathSystem;

namespace Host.Tests.presentation;

/// <summary>What the weather, the environment presets and a cut-scene's water track hand a real sea.</summary>
[Collection(EngineCollection.Name)]
public sealed class WeatherWaterTests : IDisposable
{
    private readonly WaterScene sea = new();
    private readonly PlayableDirector director;
    private readonly TimelineAsset timeline = new("cut");

    public WeatherWaterTests()
    {
        WeatherSystem.instance = null;
        director = SceneTimelineTracksTests.IdleDirector();
    }

    public void Dispose()
    {
        WeatherSystem.instance = null;
        sea.Dispose();
        Application.Reset();
    }

    /// <summary>
    /// The fields are filled while the object is inactive, so the system already has its sea and
    /// winds when SetActive(true) wakes it.
    /// </summary>
    private WeatherSystem Weather()
    {
        var obj = new SceneObject("WeatherSystem");
        obj.SetActive(false);
        var weather = obj.AddComponent<WeatherSystem>();
        weather.m_WaterContorller = sea.Water;
        weather.m_ToWaterHeightTransform = new SceneObject("height").transform;
        var calm = WeatherSystemTests.Wind(1);
        var gale = WeatherSystemTests.Wind(3);
        // Only the second wind gets this strength, so a 0.75 on the sea can be traced to it.
        gale.m_WindToWater = 0.75f;
        weather.m_WindListInfo = [calm, gale];
        obj.SetActive(true);
        return weather;
    }

    /// <summary>
    /// The height is linear in the level: -7.75 + 0.5 * (0.17 + 7.75) = -3.79 for the middle row.
    /// </summary>
    [Theory]
    [InlineData(0f, -7.75f)]
    [InlineData(0.5f, -3.79f)]
    [InlineData(1f, 0.17f)]
    public void The_water_level_moves_the_sea_to_its_height(float level, float y)
    {
        var weather = Weather();

        weather.SetWaterHeightValue(level);

        Assert.Equal(y, sea.Water.transform.position.Y, 4);
    }

    [Fact]
    public void The_end_of_a_wind_change_hands_the_sea_the_target_winds_strength_and_the_scripts_switch_its_material()
    {
        var weather = Weather();

        weather.ToWind(1, 1f, 1f, 1f, true);
        for (var i = 0; i < 110; i++)
            sea.Run.Frame(0.02);
        weather.SwitchWaterMat(1);
        // The selection is kept before the second switch overwrites it, so both numbers can be
        // checked: 1 picks waterMat and 2 picks waterMat2.
        var chosen = sea.Water.curSelectMat;
        weather.SwitchWaterMat(2);

        Assert.Equal(0.75f, sea.Water._WaterController);
        Assert.Same(sea.Settings.waterMat, chosen);
        Assert.Same(sea.Settings.waterMat2, sea.Water.curSelectMat);
    }

    [Fact]
    public void Presets_hand_the_sea_their_ramps_and_a_preset_without_ramps_leaves_the_seas_own()
    {
        // The sea's own ramps are noted before the environment wakes, to compare by reference
        // later.
        var absorption = sea.Surface._absorptionRamp;
        var scattering = sea.Surface._scatterRamp;
        var root = new SceneObject("environment");
        root.SetActive(false);
        var environment = root.AddComponent<RunTimeEnvironment>();
        environment.m_water = sea.Water;
        var red = new Gradient();
        // A single key makes the gradient red over its whole length, so the sampled pixel does not
        // depend on a position along the ramp.
        red.colorKeys = [new GradientColorKey(Color.red, 0f)];
        // The first preset has no ramps and the second only a scattering one, so after the change
        // the absorption ramp must still be the sea's own.
        environment.m_Datas = [new RunTimeEnvironmentData(), new RunTimeEnvironmentData { ScatteringColor = red }];
        root.SetActive(true);
        var untouched = (sea.Surface._absorptionRamp, sea.Surface._scatterRamp);

        environment.GoToEnvironmentSmooth(0, 1, 0.5f);

        Assert.Equal((absorption, scattering), untouched);
        Assert.Same(absorption, sea.Surface._absorptionRamp);
        Assert.Same(red, sea.Surface._scatterRamp);
        // Reading the texture shows that the ramp was also drawn into it, beyond the reference
        // being replaced.
        Assert.Equal(Color.red, sea.Water._rampTexture!.GetPixel(5, 3));
    }

    /// <summary>
    /// Both clips cover seconds 0 to 4, one easing out and the other easing in over the full
    /// length, so at second 2 each weighs one half. Call it before Play, because it also binds the
    /// track to the sea and gives the director its timeline.
    /// </summary>
    private void TwoClips(int firstCount, int secondCount)
    {
        var track = timeline.CreateTrack<WaterPlayableTrack>("sea");
        var first = track.CreateClip<WaterPlayableAsset>();
        var second = track.CreateClip<WaterPlayableAsset>();
        second.start = first.start = 0;
        first.duration = second.duration = 4;
        first.easeOutDuration = second.easeInDuration = 4;
        ((WaterPlayableAsset)first.asset!).m_WaveCount = firstCount;
        ((WaterPlayableAsset)second.asset!).m_WaveCount = secondCount;
        director.SetGenericBinding(track, sea.Water);
        director.playableAsset = timeline;
    }

    /// <summary>
    /// Follows the graph from its root to the first input, the mixer of the only track. The graph
    /// has to exist, so a test plays the director first.
    /// </summary>
    private WaterPlayableMixerBehaviour Mixer =>
        ((ScriptPlayable<WaterPlayableMixerBehaviour>)director.playableGraph!.GetRootPlayable(0).GetInput(0)!).GetBehaviour();

    [Fact]
    public void Two_water_clips_halfway_through_their_crossfade_truncate_each_share_of_the_wave_count()
    {
        TwoClips(6, 3);
        director.Play();

        director.time = 2;
        director.Evaluate();

        // 6 * 0.5 = 3 and 3 * 0.5 = 1.5, which is cut to 1, giving 4. Rounding each share would
        // give 5.
        Assert.Equal(4, Shader.GetGlobalInt("_WaveCount"));
        Assert.Equal(4, sea.Water.timelinedata.m_WaveCount);
    }

    [Fact]
    public void The_mixer_keeps_its_own_copy_of_the_seas_look_so_later_records_do_not_move_it()
    {
        TwoClips(6, 3);
        director.Play();
        director.time = 2;
        director.Evaluate();

        // Recording 9 on the sea after the blend would reach the mixer if both held the same
        // object. Its default stays at 3 and its last blend at 4.
        sea.Water.TimeLineInfos(new WaterTimeLineData { m_WaveCount = 9 });

        Assert.NotSame(sea.Water.timelinedata, Mixer.defData);
        Assert.Equal(3, Mixer.defData.m_WaveCount);
        Assert.Equal(4, Mixer.lastdata.m_WaveCount);
    }

    [Fact]
    public void The_normal_wave_set_returns_when_the_water_clips_go_away()
    {
        TwoClips(2, 3);
        director.Play();
        director.time = 2;
        director.Evaluate();
        var during = Shader.GetGlobalInt("_WaveCount");

        director.Stop();

        // The blend gives 1 + 1 = 2, as 1.5 is cut to 1. That differs from the 6 waves of the
        // normal set, so the return after Stop is visible.
        Assert.Equal(2, during);
        Assert.Equal(6, sea.Water._waves.Length);
        Assert.Equal(6, Shader.GetGlobalInt("_WaveCount"));
    }
}
