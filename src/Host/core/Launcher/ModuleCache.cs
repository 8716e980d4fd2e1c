/// <summary>
/// A launcher getter's cache: the first module found is kept for as long as the module manager it came from is
/// the current one, so a fresh engine run with a new manager looks its modules up again.
/// </summary>
internal sealed class ModuleCache<T> where T : GameBaseModule
{
    private LaunchModuleManager? owner;
    private T? module;

    public T? Get()
    {
        var manager = LaunchModuleManager.Instance;
        if (module is not null && ReferenceEquals(owner, manager))
            return module;
        owner = manager;
        module = manager?.Get<T>();
        return module;
    }
}
