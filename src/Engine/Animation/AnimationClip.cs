namespace Engine;

/// <summary>
/// Keyed transform curves for a hierarchy (each curve addressed by a path below the animated object, "" for the object itself)
/// and the events along them. The length is the later of the set length and the last key of any curve.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<ClipBinding> bindings = new();
    private readonly List<AnimationEvent> eventList = new();
    private float setLength;

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length = 0f)
    {
        this.name = name;
        setLength = length;
    }

    public float length
    {
        get
        {
            var end = setLength;
            foreach (var binding in bindings)
                end = Math.Max(end, binding.EndTime());
            return end;
        }
        set => setLength = Math.Max(0f, value);
    }

    public WrapMode wrapMode { get; set; }

    /// <summary>A copy of the events in time order.</summary>
    public AnimationEvent[] events => eventList.ToArray();

    internal IReadOnlyList<AnimationEvent> eventsInOrder => eventList;

    /// <summary>The curves by object path and transform vector, for the clip's saved form.</summary>
    internal IReadOnlyList<ClipBinding> curveBindings => bindings;

    /// <summary>
    /// Sets (or, with a null curve, removes) the curve of one transform component below the animated object:
    /// "localPosition.x", "localScale.y", "localEulerAngles.z" and the like.
    /// </summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(propertyName);
        if (!ClipBinding.TryParse(propertyName, out var property, out var component))
            throw new ArgumentException($"a clip cannot animate \"{propertyName}\"", nameof(propertyName));
        var binding = bindings.Find(b => b.path == relativePath && b.property == property);
        if (binding is null)
        {
            if (curve is null)
                return;
            binding = new ClipBinding(relativePath, property);
            bindings.Add(binding);
        }

        binding.curves[component] = curve;
        if (binding.isEmpty)
            bindings.Remove(binding);
    }

    public void ClearCurves() => bindings.Clear();

    /// <summary>Adds the event, keeping the events ordered by time (equal times in the order added).</summary>
    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var index = eventList.FindLastIndex(e => e.time <= animationEvent.time) + 1;
        eventList.Insert(index, animationEvent);
    }

    /// <summary>Poses <paramref name="target"/>'s hierarchy as the clip has it at <paramref name="time"/> (clamped to the curves' keys).</summary>
    public void SampleAnimation(SceneObject target, float time) => SampleAnimation(target, time, 1f);

    /// <summary>Moves the animated values <paramref name="weight"/> of the way from where they are to the clip's pose (cross-fades).</summary>
    internal void SampleAnimation(SceneObject target, float time, float weight)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var binding in bindings)
            binding.Apply(target.transform, time, weight);
    }
}
