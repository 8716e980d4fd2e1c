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
        played.weight = 1f;
        played.fadeSpeed = 0f;
        return true;
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="fadeLength"/> seconds while every other playing clip fades out and
    /// stops once gone; false when no clip has that name. A clip already playing keeps its time.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = this[name];
        if (target is null)
            return false;
        if (fadeLength <= 0f)
            return Play(name);
        foreach (var state in states)
        {
            if (state == target)
                continue;
            if (state.enabled)
                StartFade(state, 0f, fadeLength);
        }

        if (!target.enabled)
        {
            target.enabled = true;
            target.weight = 0f;
        }

        StartFade(target, 1f, fadeLength);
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

    private static void StartFade(AnimationState state, float to, float fadeLength)
    {
        state.fadeTarget = to;
        state.fadeSpeed = MathF.Abs(to - state.weight) / fadeLength;
    }

    /// <summary>Moves a fading state's weight on; a state faded out stops.</summary>
    private static void Fade(AnimationState state, float seconds)
    {
        if (state.fadeSpeed <= 0f)
            return;
        var step = state.fadeSpeed * seconds;
        state.weight = state.weight < state.fadeTarget
            ? MathF.Min(state.fadeTarget, state.weight + step)
            : MathF.Max(state.fadeTarget, state.weight - step);
        if (state.weight != state.fadeTarget)
            return;
        state.fadeSpeed = 0f;
        if (state.weight <= 0f)
            StopState(state);
    }

    private void Advance(AnimationState state, float delta)
    {
        var step = ClipTime.Advance(state.time, delta, state.length, WrapModeOf(state), state.includeStartEvents);
        state.AdvanceTo(step.time);
        Fade(state, Time.deltaTime);
        if (!state.enabled)
            return;
        state.clip.SampleAnimation(sceneObject, step.time, state.weight);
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
        state.weight = 1f;
        state.fadeSpeed = 0f;
    }
}
