/// <summary>
/// The scripts' dispatcher of host events ("BroadcastEvent.csDispatch"), bound by the script host once the
/// scripts run. An implementation looks the function up until the scripts define it and then keeps it.
/// </summary>
public interface IScriptEventDispatcher
{
    void Dispatch(int id, object? sender, GameEventArgs args);
}
