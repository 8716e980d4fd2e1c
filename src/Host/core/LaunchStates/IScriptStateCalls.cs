/// <summary>
/// The scripts' entry and exit functions of script-driven launch states, bound by the script host once the
/// scripts run. An implementation looks a function up until the scripts define it and then keeps it.
/// </summary>
public interface IScriptStateCalls
{
    /// <summary>Calls the global <paramref name="function"/> with the state's value and the transition's table (may be absent).</summary>
    void CallEnter(string function, LaunchStateEnum state, object? table);

    /// <summary>Calls the global <paramref name="function"/> with the state's value.</summary>
    void CallExit(string function, LaunchStateEnum state);
}
