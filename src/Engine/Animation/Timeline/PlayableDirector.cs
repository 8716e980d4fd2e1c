namespace Engine;

/// <summary>
/// Plays a <see cref="PlayableAsset"/> on its object: its time advances by the frame's scaled time in Update and wraps at
/// the asset's duration as <see cref="extrapolationMode"/> says. Scene objects are bound to the asset's outputs by
/// their source objects (the tracks).
/// </summary>
public sealed class PlayableDirector : Behaviour
{
    private Dictionary<EngineObject, EngineObject?> bindings = new(ReferenceEqualityComparer.Instance);

    public PlayableAsset? playableAsset { get; set; }

    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.None;

    public bool playOnAwake { get; set; } = true;

    public double time { get; set; }

    public double duration => playableAsset?.duration ?? 0;

    public PlayState state { get; private set; }

    public event Action<PlayableDirector>? played;

    public event Action<PlayableDirector>? paused;

    public event Action<PlayableDirector>? stopped;

    public void Play()
    {
        if (playableAsset is null)
            return;
        state = PlayState.Playing;
        played?.Invoke(this);
    }

    public void Play(PlayableAsset asset)
    {
        playableAsset = asset;
        Play();
    }

    public void Play(PlayableAsset asset, DirectorWrapMode mode)
    {
        extrapolationMode = mode;
        Play(asset);
    }

    public void Pause()
    {
        if (state != PlayState.Playing)
            return;
        state = PlayState.Paused;
        paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        state = PlayState.Paused;
        time = 0;
        stopped?.Invoke(this);
    }

    /// <summary>Binds <paramref name="value"/> to the output whose source object is <paramref name="key"/>; null unbinds it.</summary>
    public void SetGenericBinding(EngineObject key, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bindings[key] = value;
    }

    public EngineObject? GetGenericBinding(EngineObject key) => bindings.GetValueOrDefault(key);

    public void ClearGenericBinding(EngineObject key) => bindings.Remove(key);

    protected internal override void Awake()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void Update()
    {
        if (state != PlayState.Playing)
            return;
        time += Time.deltaTime;
        if (time < duration)
            return;
        switch (extrapolationMode)
        {
            case DirectorWrapMode.Hold:
                time = duration;
                break;
            case DirectorWrapMode.Loop:
                time = duration > 0 ? time % duration : 0;
                break;
            default:
                Stop();
                break;
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        bindings = new Dictionary<EngineObject, EngineObject?>(bindings, ReferenceEqualityComparer.Instance);
        played = null;
        paused = null;
        stopped = null;
    }
}
