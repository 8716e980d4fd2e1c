/// <summary>The global functions of the script host's environment (<see cref="GameLauncher.Lua"/>); nothing while it has none.</summary>
public sealed class LauncherScriptFunctions : IScriptFunctionLookup
{
    public static readonly LauncherScriptFunctions Instance = new();

    private LauncherScriptFunctions()
    {
    }

    public T? Get<T>(string name) where T : Delegate => GameLauncher.Lua?.Env?.Global.Get<T?>(name);
}
