namespace Engine;

/// <summary>One value of a volume override, with its own flag: only values whose <see cref="overrideState"/> is set take effect.</summary>
public sealed class VolumeParameter<T> : IVolumeParameter
{
    public VolumeParameter(T value, bool overrideState = false)
    {
        this.value = value;
        this.overrideState = overrideState;
    }

    public T value { get; set; }

    public bool overrideState { get; set; }

    /// <summary>Sets the value and marks it overridden, as a script does.</summary>
    public void Override(T newValue)
    {
        value = newValue;
        overrideState = true;
    }

    public void CopyFrom(IVolumeParameter other)
    {
        var source = (VolumeParameter<T>)other;
        value = source.value;
        overrideState = source.overrideState;
    }

    public static implicit operator T(VolumeParameter<T> parameter) => parameter.value;
}
