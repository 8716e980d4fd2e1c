namespace Engine;

/// <summary>A reference from an asset to a scene object, by a name the playing director resolves; the default value stands in when it cannot.</summary>
public struct ExposedReference<T> where T : EngineObject
{
    public string exposedName { get; set; }

    public T? defaultValue { get; set; }

    public readonly T? Resolve(IExposedPropertyTable? resolver)
    {
        if (resolver is not null && !string.IsNullOrEmpty(exposedName) &&
            resolver.GetReferenceValue(exposedName, out var valid) is T found && valid && found.IsAlive())
            return found;
        return defaultValue;
    }
}
