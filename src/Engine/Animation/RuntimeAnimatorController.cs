namespace Engine;

/// <summary>
/// The asset an <see cref="Animator"/> runs: the states of its one layer (the first added is the default), the bool
/// parameters with their starting values, and the transitions those parameters trigger.
/// </summary>
public sealed class RuntimeAnimatorController : EngineObject
{
    private readonly List<AnimatorState> stateList = new();
    private readonly List<AnimatorTransition> transitionList = new();
    private readonly Dictionary<string, bool> parameterDefaults = new();
    private readonly HashSet<string> triggers = new();

    public RuntimeAnimatorController()
    {
    }

    public RuntimeAnimatorController(string name) => this.name = name;

    public AnimatorState? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> states => stateList;

    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    internal IReadOnlyDictionary<string, bool> parameters => parameterDefaults;

    /// <summary>The states' clips in state order, each once.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var clips = new List<AnimationClip>();
            foreach (var state in stateList)
            {
                if (state.motion is { } clip && !clips.Contains(clip))
                    clips.Add(clip);
            }

            return clips.ToArray();
        }
    }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
            throw new ArgumentException($"the controller already has a state \"{name}\"", nameof(name));
        var state = new AnimatorState(name, clip);
        stateList.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => stateList.Find(state => state.name == name);

    public void AddParameter(string name, bool defaultValue = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameterDefaults[name] = defaultValue;
    }

    /// <summary>Declares a trigger: a parameter that a transition taken on it resets at once.</summary>
    public void AddTrigger(string name)
    {
        AddParameter(name);
        triggers.Add(name);
    }

    public bool IsTrigger(string name) => triggers.Contains(name);

    /// <summary>Adds a transition, declaring its parameter (false at start) when the controller has none of that name.</summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, string parameter, bool value)
    {
        ArgumentNullException.ThrowIfNull(to);
        parameterDefaults.TryAdd(parameter, false);
        var transition = new AnimatorTransition(from, to, parameter, value);
        transitionList.Add(transition);
        return transition;
    }
}
