using Engine;
using Engine.Audio;
using Host.Tests.scripting;
using Lunet;
using TestSupport;

namespace Host.Tests.presentation;

/// <summary>Sounds played through a real script host whose loader hands over half-second WAV clips when told.</summary>
[Collection(EngineCollection.Name)]
public sealed class AudioModuleTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly ScriptHost host = new();
    private readonly AudioModule audio;
    private readonly AudioClip clip = AudioClip.Load("fx", AudioTestFiles.Wav(0.5f));

    public AudioModuleTests()
    {
        LuaModule.RegisterScriptClasses();
        audio = LaunchModuleManager.Instance!.Add<AudioModule>();
        audio.Initialize();
        UseRoutineHost(new SceneObject("routines").AddComponent<RoutineComponent>());
        host.Run("""
            pending = {}
            unloaded = {}
            function CLoadResourceAsync(path, done) pending[#pending + 1] = done end
            function CUnloadGUid(guid) unloaded[#unloaded + 1] = guid end
            function deliver(asset)
                local now = pending
                pending = {}
                for i, done in ipairs(now) do done(asset, 100 + i) end
            end
            """);
    }

    public void Dispose()
    {
        UseRoutineHost(null);
        audio.OnDisposs();
        host.Dispose();
        Application.Reset();
    }

    [Fact]
    public void Play_ids_start_at_one_wrap_to_zero_and_a_refused_play_gives_minus_one()
    {
        var first = audio.PlayAudio("a");
        typeof(AudioModule).GetField("generateId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(audio, 2147483646);
        var wrapped = audio.PlayAudio("b");
        audio.IsOpenAudio = false;
        var refused = audio.PlayAudio("c");

        Assert.Equal((1, 0, -1), (first, wrapped, refused));
    }

    [Fact]
    public void An_effect_calls_its_end_callback_once_at_its_clip_length_and_a_stopped_one_never()
    {
        var ends = new List<AudioPlayEndEnum>();
        var stoppedEnds = new List<AudioPlayEndEnum>();
        audio.PlayAudio("fx", false, 1f, ends.Add);
        var stopped = audio.PlayAudio("fx", false, 1f, stoppedEnds.Add);
        Deliver();
        audio.StopAudio(stopped);

        TimerManager.Instance.OnUpdate(0.4f);
        var early = ends.Count;
        TimerManager.Instance.OnUpdate(0.2f);
        TimerManager.Instance.OnUpdate(0.5f);

        Assert.Equal(0, early);
        Assert.Equal([AudioPlayEndEnum.AudioPlayEnd_Finish], ends);
        Assert.Empty(stoppedEnds);
        Assert.Equal(2, Unloaded().Count);
    }

    [Fact]
    public void The_ambience_volume_applies_plainly_to_the_playing_rain_and_with_its_ratio_to_a_new_one()
    {
        var rain = audio.PlayWeatherRainAudio("rain", true, 0.5f);
        var source = Source(rain);
        audio.VolumeAudio = 0.4f;
        var next = audio.PlayWeatherRainAudio("rain2", true, 0.5f);

        Assert.Equal(0.4f, source.volume, 3);
        Assert.Equal(0.2f, Source(next).volume, 3);
    }

    [Fact]
    public void An_interactive_sound_plays_at_half_the_effect_volume()
    {
        audio.VolumeAudio = 0.8f;

        var id = audio.PlayInteractiveAudio("x");

        Assert.Equal(0.4f, Source(id).volume, 3);
    }

    [Fact]
    public void A_clip_arriving_for_a_stopped_sound_is_given_back_and_not_played()
    {
        var id = audio.PlayAudio("late");
        var source = Source(id);
        audio.StopAudio(id);

        Deliver();

        Assert.Equal([101L], Unloaded());
        Assert.Null(source.clip);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Teardown_gives_the_handles_back_and_refuses_plays_until_initialised_again()
    {
        audio.PlayAudio("loop", true);
        Deliver();

        audio.OnDisposs();
        var refused = audio.PlayAudio("after");
        audio.Initialize();

        Assert.Equal([101L], Unloaded());
        Assert.Equal(-1, refused);
        Assert.NotEqual(-1, audio.PlayAudio("again"));
    }

    [Fact]
    public void Music_asked_twice_starts_once_at_its_ratio_and_plays_again_after_a_stop()
    {
        audio.VolumeBGM = 0.5f;
        audio.PlayBGM("a", true, 0.8f);
        audio.PlayBGM("a");
        var started = Handlers();
        audio.StopBgm();
        var last = audio.GetLastBgmClipName();
        audio.IsOpenAudio = false;
        audio.PlayLastBGM();
        var whileOff = audio.GetCurBgmClipName();
        audio.IsOpenAudio = true;
        audio.PlayLastBGM();

        Assert.Single(started);
        Assert.Equal(0.8f, started.Values.Single().volumeRatio);
        Assert.Equal(("a", "", "a"), (last, whileOff, audio.GetCurBgmClipName()));
    }

    [Fact]
    public void Scripts_reach_the_module_through_the_launcher()
    {
        var result = host.Run("""
            local audio = CS.GameLauncher.AudioModule
            audio.VolumeAudio = 0.5
            return audio:PlayAudio('s', false, 1)
            """);

        Assert.NotEqual(-1L, Convert.ToInt64(result));
        Assert.Equal(0.5f, audio.VolumeAudio);
    }

    [Fact]
    public void Replacing_music_fades_the_old_one_from_full_volume_then_fades_the_new_one_in_to_its_ratio()
    {
        audio.VolumeBGM = 0.5f;
        audio.PlayBGM("a", true, 0.8f);
        Deliver();
        Frames(1.2f);
        var a = Source(CurrentBgm());
        var settled = (a.volume, a.mute);

        var first = CurrentBgm();
        audio.PlayBGM("b", true, 0.8f);
        var atSwitch = a.volume;
        Frames(0.5f);
        var halfWay = a.volume;
        Frames(0.6f);
        Deliver();
        var b = Source(CurrentBgm());
        Frames(0.2f);
        var rising = b.volume;
        Frames(1f);

        Assert.Equal((0.4f, false), settled);
        Assert.Equal(1f, atSwitch, 3);
        Assert.Equal(0.5f, halfWay, 2);
        Assert.Equal([CurrentBgm()], Handlers().Keys);
        Assert.NotEqual(first, CurrentBgm());
        Assert.InRange(rising, 0.15f, 0.35f);
        Assert.Equal((0.4f, false), (b.volume, b.mute));
        Assert.Equal(("b", "a"), (audio.GetCurBgmClipName(), audio.GetLastBgmClipName()));
    }

    [Fact]
    public void A_fading_stop_falls_from_the_music_volume_then_releases_the_music()
    {
        audio.VolumeBGM = 0.5f;
        audio.PlayBGM("a", true, 0.8f);
        Deliver();
        Frames(1.2f);
        var source = Source(CurrentBgm());

        audio.StopBgm(true);
        Frames(0.2f);
        var falling = source.volume;
        var stillPlaying = audio.GetCurBgmClipName();
        Frames(1f);

        Assert.Equal(0.2f, falling, 2);
        Assert.Equal("a", stillPlaying);
        Assert.Empty(Handlers());
        Assert.Equal(("", "a"), (audio.GetCurBgmClipName(), audio.GetLastBgmClipName()));
    }

    [Fact]
    public void Fades_of_unknown_sounds_complete_at_once_and_every_fade_stands_still_while_time_is_stopped()
    {
        var completions = new List<string>();
        audio.FadeInAudio(999, 1f, () => completions.Add("in"));
        audio.FadeOutAudio(999, "next", true, 1f, (name, loop) => completions.Add($"out {name} {loop}"));
        audio.VolumeBGM = 1f;
        audio.PlayBGM("a");
        Deliver();
        Frames(0.3f);
        var source = Source(CurrentBgm());
        var before = source.volume;
        Time.timeScale = 0f;
        Frames(0.5f);
        var frozen = source.volume;
        Time.timeScale = 1f;
        Frames(0.2f);

        Assert.Equal(["in", "out next True"], completions);
        Assert.Equal(before, frozen);
        Assert.True(source.volume > before);
    }

    [Fact]
    public void A_stop_without_fade_ends_the_running_fade()
    {
        audio.VolumeBGM = 1f;
        audio.PlayBGM("a");
        Deliver();
        Frames(0.2f);
        var source = Source(CurrentBgm());

        audio.StopBgm();
        var routine = audio.curRoutine;
        Frames(0.5f);

        Assert.Null(routine);
        Assert.Empty(Handlers());
        Assert.Equal(0.2f, source.volume, 1);
    }

    private AudioSource Source(int id) => Handlers()[id].audioSource!;

    private Dictionary<int, AudioPlayHandler> Handlers() => new((Dictionary<int, AudioPlayHandler>)typeof(AudioModule)
        .GetField("dicAudioSource", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(audio)!);

    /// <summary>Runs frames of a tenth of a second until <paramref name="seconds"/> have passed.</summary>
    private void Frames(float seconds)
    {
        for (var left = seconds; left > 0.001f; left -= 0.1f)
            run.Frame(Math.Min(0.1f, left));
    }

    private int CurrentBgm() => (int)typeof(AudioModule)
        .GetField("curPlayBgmId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(audio)!;

    // The launcher keeps its routine host among its children; these tests hand the module one without a launcher.
    private static void UseRoutineHost(RoutineComponent? host) => typeof(GameLauncher)
        .GetField("s_RoutineHost", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, host);

    private void Deliver() => host.Env.Global.Get<LuaFunction>("deliver").Call(clip);

    private List<long> Unloaded()
    {
        var table = host.Env.Global.Get<LuaTable>("unloaded");
        var values = new List<long>();
        for (var i = 1; table.Get<int, object?>(i) is { } v; i++)
            values.Add(Convert.ToInt64(v));
        return values;
    }
}
