namespace Engine;

/// <summary>
/// A component's asset with the component's own copy of it, made on first ask and destroyed when the asset is replaced or
/// the component goes. After the copy is made it also stands as the asset. A copied component starts with the same asset
/// and no copy of its own.
/// </summary>
internal sealed class OwnedCopy<T> : IInstanceCopy where T : EngineObject
{
    private T? copy;

    public T? shared { get; private set; }

    public bool hasCopy => copy.IsAlive();

    public void SetShared(T? value)
    {
        if (value != copy)
            Drop();
        shared = value;
    }

    /// <summary>The component's own copy: of the asset, or <paramref name="makeEmpty"/>'s when there is none.</summary>
    public T GetOrMake(Func<T> makeEmpty, string nameSuffix)
    {
        if (copy.IsAlive())
            return copy!;
        copy = shared is null ? makeEmpty() : EngineObject.Instantiate(shared);
        copy.name = (shared?.name ?? "") + nameSuffix;
        shared = copy;
        return copy;
    }

    public void Drop()
    {
        EngineObject.DestroyImmediate(copy);
        copy = null;
    }

    public object CopyForInstance() => new OwnedCopy<T> { shared = shared };
}
