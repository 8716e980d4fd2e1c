using Lunet;

namespace Host.Tests.scripting;

/// <summary>
/// A script host without an engine run: a module manager with the event bus and the Lua host, whose loader reads
/// an archive packed from the given modules. <see cref="Start"/> runs the scripts as the launch does.
/// </summary>
internal sealed class ScriptHost : IDisposable
{
    private readonly LaunchModuleManager? previousManager = LaunchModuleManager.Instance;

    public ScriptHost(params (string Module, string Source)[] modules)
    {
        Folders = new ScriptFolders();
        ScriptFolders.Archive(modules).WriteTo(Folders.Res);
        var manager = new LaunchModuleManager();
        Events = manager.Add<EventManager>().GetEventComponent();
        Module = manager.Add<LuaModule>();
    }

    public ScriptFolders Folders { get; }

    public EventComponent Events { get; }

    public LuaModule Module { get; }

    public LuaEnv Env => Module.Env!;

    public ScriptHost Start()
    {
        Module.startLua();
        return this;
    }

    public object? Run(string chunk) => Env.DoString(chunk).FirstOrDefault();

    public void Dispose()
    {
        Module._codeStream?.Dispose();
        Env.Dispose();
        BaseState.ScriptCalls = null;
        LaunchModuleManager.Instance = previousManager;
        Folders.Dispose();
    }
}
