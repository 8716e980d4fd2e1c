/// <summary>
/// The scripts' global names that the host looks up and calls by name, on the main thread only. Every caller
/// takes the name from here. Each entry gives the arguments the host passes and what it does with the answer.
/// </summary>
public static class ScriptEntryPoints
{
    /// <summary>The module required once when the scripts start.</summary>
    public const string Main = "Main";

    /// <summary>Start(): called once right after "Main" has been required; the start fails when it is missing.</summary>
    public const string Start = "Start";

    /// <summary>Update(frame time, unscaled frame time): every frame, bound after "Start".</summary>
    public const string Update = "Update";

    /// <summary>LateUpdate(): every frame after all updates, bound after "Start".</summary>
    public const string LateUpdate = "LateUpdate";

    /// <summary>FixedUpdate(physics step length): every physics step, bound after "Start".</summary>
    public const string FixedUpdate = "FixedUpdate";

    /// <summary>OnApplicationFocus(focus, real time since start-up), bound after "Start".</summary>
    public const string OnApplicationFocus = "OnApplicationFocus";

    /// <summary>OnApplicationPause(paused), bound after "Start".</summary>
    public const string OnApplicationPause = "OnApplicationPause";

    /// <summary>OnApplicationQuit(), bound after "Start".</summary>
    public const string OnApplicationQuit = "OnApplicationQuit";

    /// <summary>The global table "Game".</summary>
    public const string Game = "Game";

    /// <summary>The table "Localization" inside "Game".</summary>
    public const string Localization = "Localization";

    /// <summary>Game.Localization.csGetLocalizationStr(text id) → the text of that game text id.</summary>
    public const string CsGetLocalizationStr = "csGetLocalizationStr";

    /// <summary>BroadcastEvent.csDispatch(event id, sender, arguments): at once for every event host code fires with <see cref="EventComponent.Fire"/>.</summary>
    public const string BroadcastEventCsDispatch = "BroadcastEvent.csDispatch";

    /// <summary>LuaStateOnEnter(state value, table): entry of a script-driven launch state; the table may be absent.</summary>
    public const string LuaStateOnEnter = "LuaStateOnEnter";

    /// <summary>LuaStateOnExit(state value): exit of a script-driven launch state.</summary>
    public const string LuaStateOnExit = "LuaStateOnExit";

    /// <summary>OnReceiveMsg(message id, sequence, body, body length): once per game-server message, in arrival order.</summary>
    public const string OnReceiveMsg = "OnReceiveMsg";

    /// <summary>CSIsExternalServerNet() → bool: whether the game server network is the external one.</summary>
    public const string CSIsExternalServerNet = "CSIsExternalServerNet";

    /// <summary>CSIs8998ServerNet() → bool: whether the game server network is the 8998 one.</summary>
    public const string CSIs8998ServerNet = "CSIs8998ServerNet";

    /// <summary>GetStackTrace() → text: the scripts' current stack trace.</summary>
    public const string GetStackTrace = "GetStackTrace";

    /// <summary>new(): creates the instance of a script module bound to a scene object.</summary>
    public const string BehaviourNew = "new";

    /// <summary>onCreate(): a bound script module's creation hook.</summary>
    public const string BehaviourOnCreate = "onCreate";

    /// <summary>Awake(): a bound script module's awake hook.</summary>
    public const string BehaviourAwake = "Awake";

    /// <summary>Start(): a bound script module's start hook.</summary>
    public const string BehaviourStart = "Start";

    /// <summary>onDispose(): a bound script module's disposal hook.</summary>
    public const string BehaviourOnDispose = "onDispose";
}
