namespace Engine.Audio;

/// <summary>
/// Plays a clip through the audio device. The source keeps the clip's time itself, in real time times its pitch,
/// so a source on the silent device also ends when its clip would: a clip that does not loop stops at its end,
/// a looping one wraps. Spatial blend is kept but sound plays flat (2D).
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<OneShot> oneShots = new();
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private float position;
    private bool playing;
    private bool paused;
    private bool muted;
    private bool loopValue;

    private sealed class OneShot(float remaining, float volumeScale)
    {
        public float remaining { get; set; } = remaining;

        public float volumeScale { get; } = volumeScale;
    }

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value))
                return;
            Stop();
            clipValue = value;
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Mathf.Clamp01(value);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Never negative.</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = Math.Max(0f, value);
            AudioDevices.device.SetPitch(this, pitchValue);
            foreach (var shot in oneShots)
                AudioDevices.device.SetPitch(shot, pitchValue);
        }
    }

    public bool loop
    {
        get => loopValue;
        set => loopValue = value;
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>0 is flat (2D), 1 fully placed in 3D; kept for callers, sound plays flat.</summary>
    public float spatialBlend { get; set; }

    public bool playOnAwake { get; set; } = true;

    /// <summary>Seconds into the clip; setting it moves playback there.</summary>
    public float time
    {
        get => position;
        set
        {
            position = clipValue is null ? 0f : Math.Clamp(value, 0f, clipValue.length);
            if (playing && !paused && clipValue is not null)
                AudioDevices.device.Play(this, clipValue, position, loopValue);
        }
    }

    public bool isPlaying => (playing && !paused) || oneShots.Count > 0;

    public void Play()
    {
        if (clipValue is null)
            return;
        position = 0f;
        playing = true;
        paused = false;
        AudioDevices.device.Play(this, clipValue, 0f, loopValue);
        ApplyVolume();
        AudioDevices.device.SetPitch(this, pitchValue);
    }

    public void Stop()
    {
        if (playing)
            AudioDevices.device.Stop(this);
        playing = false;
        paused = false;
        position = 0f;
        StopOneShots();
    }

    public void Pause()
    {
        if (!playing || paused)
            return;
        paused = true;
        AudioDevices.device.Pause(this);
    }

    public void UnPause()
    {
        if (!playing || !paused)
            return;
        paused = false;
        AudioDevices.device.Resume(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        var shot = new OneShot(oneShotClip.length, Mathf.Clamp01(volumeScale));
        oneShots.Add(shot);
        AudioDevices.device.Play(shot, oneShotClip, 0f, false);
        AudioDevices.device.SetVolume(shot, EffectiveVolume() * shot.volumeScale);
        AudioDevices.device.SetPitch(shot, pitchValue);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue is not null)
            Play();
    }

    protected internal override void Update() => Advance(Time.unscaledDeltaTime * pitchValue);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Moves the clip's time on; a clip that does not loop stops at its end, a looping one wraps and starts over.</summary>
    internal void Advance(float seconds)
    {
        AdvanceOneShots(seconds);
        if (!playing || paused || clipValue is null)
            return;
        var length = clipValue.length;
        position += seconds;
        if (position < length)
            return;
        if (!loopValue || length <= 0f)
        {
            Stop();
            return;
        }

        position %= length;
    }

    private void AdvanceOneShots(float seconds)
    {
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            oneShots[i].remaining -= seconds;
            if (oneShots[i].remaining > 0f)
                continue;
            AudioDevices.device.Stop(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    private void StopOneShots()
    {
        foreach (var shot in oneShots)
            AudioDevices.device.Stop(shot);
        oneShots.Clear();
    }

    private float EffectiveVolume() => muted ? 0f : volumeValue;

    private void ApplyVolume()
    {
        AudioDevices.device.SetVolume(this, EffectiveVolume());
        foreach (var shot in oneShots)
            AudioDevices.device.SetVolume(shot, EffectiveVolume() * shot.volumeScale);
    }
}
