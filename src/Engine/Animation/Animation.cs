using System.Collections;

namespace Engine;

/// <summary>
/// Legacy clip playback: clips held by name, each with its own <see cref="AnimationState"/>. Playing states advance by the
/// frame's scaled time in Update, fire the events they pass and pose the object. With <see cref="playAutomatically"/> the
/// default <see cref="clip"/> plays whenever the component is enabled.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    private List<AnimationState> states = new();
    private AnimationClip? defaultClip;

    /// <summary>The default clip; setting it also adds it under its own name.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value is not null && this[value.name] is null)
                AddClip(value, value.name);
        }
    }

    public bool playAutomatically { get; set; } = true;

    /// <summary>Wrap mode for states that have none of their own.</summary>
    public WrapMode wrapMode { get; set; }

    public bool isPlaying => states.Exists(state => state.enabled);

    public AnimationState? this[string name] => states.Find(state => state.name == name);

    public int GetClipCount() => states.Count;

    /// <summary>Adds the clip under <paramref name="newName"/>, replacing a clip already held under that name.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        RemoveClip(newName);
        states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string name) => states.RemoveAll(state => state.name == name);

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    public bool IsPlaying(string name) => this[name]?.enabled == true;

    public bool Play() => defaultClip is not null && Play(defaultClip.name);

    /// <summary>Plays the named clip from its current time and stops every other; false when no clip has that name.</summary>
    public bool Play(string name)
    {
        var played = this[name];
        if (played is null)
            return false;
        foreach (var state in states)
        {
            if (state != played)
                StopState(state);
        }

        played.enabled = true;
        return true;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var state in states)
            StopState(state);
    }

    public void Stop(string name)
    {
        if (this[name] is { } state)
            StopState(state);
    }

    public void Rewind()
    {
        foreach (var state in states)
            state.time = 0f;
    }

    public void Rewind(string name)
    {
        if (this[name] is { } state)
            state.time = 0f;
    }

    /// <summary>Poses the object as the playing states have it at their current times, without advancing them.</summary>
    public void Sample()
    {
        foreach (var state in states)
        {
            if (state.enabled)
                state.clip.SampleAnimation(sceneObject, state.time);
        }
    }

    public IEnumerator<AnimationState> GetEnumerator() => states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected internal override void OnEnable()
    {
        if (playAutomatically)
            Play();
    }

    protected internal override void Update()
    {
        // By index: an event receiver may add or remove clips.
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].enabled)
                Advance(states[i], Time.deltaTime * states[i].speed);
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        states = states.ConvertAll(state => state.Copy());
    }

    private void Advance(AnimationState state, float delta)
    {
        var step = ClipTime.Advance(state.time, delta, state.length, WrapModeOf(state), state.includeStartEvents);
        state.AdvanceTo(step.time);
        state.clip.SampleAnimation(sceneObject, step.time);
        AnimationEventSender.Fire(sceneObject, state.clip, step.passed);
        if (step.afterWrap is { } wrapped)
            AnimationEventSender.Fire(sceneObject, state.clip, wrapped);
        if (step.ended)
            StopState(state);
    }

    private WrapMode WrapModeOf(AnimationState state) =>
        state.wrapMode != WrapMode.Default ? state.wrapMode : ClipTime.Resolve(wrapMode, state.clip.wrapMode);

    private static void StopState(AnimationState state)
    {
        state.enabled = false;
        state.time = 0f;
    }
}
