namespace Engine;

/// <summary>
/// A set of post-processing values in a <see cref="VolumeProfile"/>; inactive components have no effect. Each kind declares
/// its values through <see cref="Parameter"/> in its constructor, so flags and copies cover all of them.
/// </summary>
public abstract class VolumeComponent
{
    private readonly List<IVolumeParameter> values = new();

    public bool active { get; set; } = true;

    public IReadOnlyList<IVolumeParameter> parameters => values;

    /// <summary>Sets every value's override flag.</summary>
    public void SetAllOverridesTo(bool state)
    {
        foreach (var parameter in values)
            parameter.overrideState = state;
    }

    /// <summary>A new component of the same kind with this one's values and flags.</summary>
    public VolumeComponent Clone()
    {
        var copy = (VolumeComponent)Activator.CreateInstance(GetType())!;
        copy.active = active;
        for (var i = 0; i < values.Count; i++)
            copy.values[i].CopyFrom(values[i]);
        return copy;
    }

    protected VolumeParameter<T> Parameter<T>(T value)
    {
        var parameter = new VolumeParameter<T>(value);
        values.Add(parameter);
        return parameter;
    }
}
