namespace Engine;

/// <summary>
/// A particle system as data: its main module's settings and its playback. Playing advances its time by the frame's
/// scaled time times <see cref="MainModule.simulationSpeed"/> in Update; a system that does not loop stops emitting at
/// its duration, and once emission has stopped it counts as playing until its particles' lifetime has run out.
/// No particles are simulated or drawn.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private ParticleSystemSettings settings = new();
    private bool playing;
    private bool pausedFlag;
    private bool emitting;
    private float lifetimeLeft;

    public MainModule main => new(this);

    /// <summary>Seconds into the current cycle of emission.</summary>
    public float time { get; set; }

    public bool isPlaying => playing && !pausedFlag;

    public bool isPaused => playing && pausedFlag;

    public bool isStopped => !playing;

    public bool isEmitting => playing && emitting && !pausedFlag;

    public void Play(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
            system.PlaySelf();
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            if (system.playing)
                system.pausedFlag = true;
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var system in Systems(withChildren))
            system.StopSelf(stopBehavior);
    }

    /// <summary>Removes the particles alive: a system that no longer emits is stopped.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            if (!system.emitting)
                system.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
        }
    }

    /// <summary>Moves the system to <paramref name="t"/> seconds of its emission (from the start when restarting) and leaves it paused there.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        foreach (var system in Systems(withChildren))
        {
            if (restart || !system.playing)
                system.PlaySelf(fromStart: true);
            system.pausedFlag = true;
            system.Step(t);
        }
    }

    protected internal override void OnEnable()
    {
        if (settings.playOnAwake && !playing)
            PlaySelf();
    }

    protected internal override void Update()
    {
        if (playing && !pausedFlag)
            Step(Time.deltaTime * settings.simulationSpeed);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        settings = settings.Copy();
        playing = false;
        pausedFlag = false;
        emitting = false;
        time = 0f;
    }

    private void PlaySelf(bool fromStart = false)
    {
        if (playing && !fromStart)
        {
            pausedFlag = false;
            return;
        }

        playing = true;
        pausedFlag = false;
        emitting = true;
        time = 0f;
    }

    private void StopSelf(ParticleSystemStopBehavior stopBehavior)
    {
        if (!playing)
            return;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            playing = false;
            pausedFlag = false;
            emitting = false;
            time = 0f;
            return;
        }

        EndEmission();
    }

    private void Step(float seconds)
    {
        if (emitting)
        {
            time += seconds;
            if (time < settings.duration)
                return;
            if (settings.loop && settings.duration > 0f)
            {
                time %= settings.duration;
                return;
            }

            var overrun = time - settings.duration;
            time = settings.duration;
            EndEmission();
            seconds = overrun;
        }

        lifetimeLeft -= seconds;
        if (lifetimeLeft <= 0f)
            StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    private void EndEmission()
    {
        if (!emitting)
            return;
        emitting = false;
        lifetimeLeft = settings.startLifetime.constantMax;
    }

    private IEnumerable<ParticleSystem> Systems(bool withChildren) =>
        withChildren ? sceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];
}
