namespace Engine;

/// <summary>An asset of post-processing components, at most one of each type.</summary>
public sealed class VolumeProfile : EngineObject
{
    private List<VolumeComponent> items = new();

    public IReadOnlyList<VolumeComponent> components => items;

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        component = items.OfType<T>().FirstOrDefault()!;
        return component is not null;
    }

    public bool Has<T>() where T : VolumeComponent => items.OfType<T>().Any();

    /// <summary>Adds a new component of the type with every override flag set to <paramref name="overrides"/>; refuses a second one.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (Has<T>())
            throw new InvalidOperationException($"profile '{name}' already has a {typeof(T).Name}");
        var component = new T();
        component.SetAllOverridesTo(overrides);
        items.Add(component);
        return component;
    }

    public void Remove<T>() where T : VolumeComponent => items.RemoveAll(component => component is T);

    internal override EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace)
    {
        var copy = (VolumeProfile)CloneMembers();
        copy.items = items.Select(component => component.Clone()).ToList();
        return copy;
    }
}
