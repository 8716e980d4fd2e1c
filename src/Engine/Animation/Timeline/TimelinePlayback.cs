using Engine.Audio;

namespace Engine;

/// <summary>
/// A director's built graph of one timeline and its evaluation: each frame every track's mixer gets its clips'
/// weights and local times, the clips that start or end hear of it, the active clips and then the mixer process
/// the frame with the track's bound object, and audio tracks play their active clip on the bound source.
/// </summary>
internal sealed class TimelinePlayback
{
    private readonly PlayableGraph graph;
    private readonly List<Track> tracks = new();
    private bool playing;

    private sealed record Track(TrackAsset asset, Playable mixer, Clip[] clips);

    private sealed class Clip(TimelineClip clip, Playable playable)
    {
        public TimelineClip clip { get; } = clip;

        public Playable playable { get; } = playable;

        public bool active { get; set; }
    }

    private TimelinePlayback(PlayableGraph graph) => this.graph = graph;

    public Playable root => graph.root!;

    public PlayableGraph playableGraph => graph;

    public static TimelinePlayback Build(TimelineAsset timeline, PlayableDirector director)
    {
        var graph = new PlayableGraph(director);
        var playback = new TimelinePlayback(graph);
        var trackAssets = timeline.GetOutputTracks().Where(track => !track.muted).ToList();
        graph.root = Playable.Create(graph, trackAssets.Count);
        graph.root.SetDuration(timeline.duration);
        foreach (var track in trackAssets)
        {
            var mixer = track.CreateTrackMixer(graph, director.sceneObject, track.clips.Count);
            graph.root.ConnectInput(playback.tracks.Count, mixer, 1f);
            var clips = new Clip[track.clips.Count];
            for (var i = 0; i < clips.Length; i++)
            {
                var clip = track.clips[i];
                var playable = clip.asset?.CreatePlayable(graph, director.sceneObject) ?? Playable.Create(graph);
                playable.SetDuration(clip.duration);
                mixer.ConnectInput(i, playable);
                clips[i] = new Clip(clip, playable);
            }

            playback.tracks.Add(new Track(track, mixer, clips));
        }

        foreach (var playable in graph.all)
        {
            if (playable.behaviour is { } behaviour)
                PlayableGraph.Call(() => behaviour.OnGraphStart(playable));
        }

        return playback;
    }

    /// <summary>The director plays or resumes: the mixers and the clips active at <paramref name="time"/> start playing.</summary>
    public void Play(double time)
    {
        if (playing)
            return;
        playing = true;
        var info = new FrameData(0f, 1f, root.GetSpeed());
        foreach (var track in tracks)
        {
            Notify(track.mixer, info, play: true);
            foreach (var clip in track.clips)
            {
                clip.active = clip.clip.IsActiveAt(time);
                if (clip.active)
                    Notify(clip.playable, info with { weight = clip.clip.WeightAt(time) }, play: true);
            }
        }
    }

    /// <summary>The director pauses: the active clips and the mixers stop playing.</summary>
    public void Pause()
    {
        if (!playing)
            return;
        playing = false;
        var info = new FrameData(0f, 0f, root.GetSpeed());
        foreach (var track in tracks)
        {
            foreach (var clip in track.clips)
            {
                if (clip.active)
                    Notify(clip.playable, info, play: false);
                clip.active = false;
            }

            Notify(track.mixer, info, play: false);
        }
    }

    public void Destroy()
    {
        Pause();
        graph.Destroy();
    }

    public void Evaluate(double time, float deltaTime, PlayableDirector director)
    {
        var speed = root.GetSpeed();
        foreach (var track in tracks)
        {
            var binding = director.GetGenericBinding(track.asset);
            for (var i = 0; i < track.clips.Length; i++)
                EvaluateClip(track, i, time, new FrameData(deltaTime, track.clips[i].clip.WeightAt(time), speed), binding);
            if (track.mixer.behaviour is { } mixer)
                ProcessFrame(mixer, track.mixer, new FrameData(deltaTime, 1f, speed), binding);
            if (track.asset is AudioTrack && binding is AudioSource source)
                PlayAudio(track, source, time);
        }
    }

    /// <summary>Whether this graph drives <paramref name="target"/> through a track bound to it.</summary>
    public bool Drives(EngineObject target, PlayableDirector director) =>
        playing && tracks.Exists(track => ReferenceEquals(director.GetGenericBinding(track.asset), target));

    private static void EvaluateClip(Track track, int index, double time, FrameData info, EngineObject? binding)
    {
        var clip = track.clips[index];
        var active = clip.clip.IsActiveAt(time);
        track.mixer.SetInputWeight(index, info.weight);
        if (active != clip.active)
        {
            clip.active = active;
            Notify(clip.playable, info, play: active);
        }

        if (!active)
            return;
        clip.playable.SetTime(clip.clip.ToLocalTime(time));
        if (clip.playable.behaviour is not { } behaviour)
            return;
        ProcessFrame(behaviour, clip.playable, info, binding);
    }

    /// <summary>PrepareFrame then ProcessFrame, without a closure per call: this runs for every active clip every frame.</summary>
    private static void ProcessFrame(PlayableBehaviour behaviour, Playable playable, FrameData info, object? binding)
    {
        try
        {
            behaviour.PrepareFrame(playable, info);
            behaviour.ProcessFrame(playable, info, binding);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void PlayAudio(Track track, AudioSource source, double time)
    {
        var sound = Array.Find(track.clips, clip => clip.active && clip.clip.asset is AudioPlayableAsset { clip: not null });
        if (sound is null)
        {
            if (source.isPlaying && track.clips.Any(clip => clip.clip.asset is AudioPlayableAsset asset && asset.clip == source.clip))
                source.Stop();
            return;
        }

        var asset = (AudioPlayableAsset)sound.clip.asset!;
        if (source.clip == asset.clip && source.isPlaying)
            return;
        source.clip = asset.clip;
        source.loop = asset.loop;
        source.Play();
        source.time = (float)sound.clip.ToLocalTime(time);
    }

    private static void Notify(Playable playable, FrameData info, bool play)
    {
        if (playable.behaviour is not { } behaviour)
            return;
        if (play)
            PlayableGraph.Call(() => behaviour.OnBehaviourPlay(playable, info));
        else
            PlayableGraph.Call(() => behaviour.OnBehaviourPause(playable, info));
    }
}
