using SDK.BaseCore;

/// <summary>
/// Base of the launch states: records every entry and exit in the event log (and on the first run in the
/// analytics), and hands the entry and exit of a script-driven state to the scripts.
/// </summary>
public abstract class BaseState : IState<LaunchStateEnum, LaunchContext>, IEquatable<BaseState>
{
    private const string EnterRecord = "enter";
    private const string ExitRecord = "exit";

    private bool isLuaState;
    private bool updatable;
    private string? nameStr;

    /// <summary>The scripts' state functions; bound by the script host, absent until the scripts run.</summary>
    public static IScriptStateCalls? ScriptCalls { get; set; }

    public virtual bool IsLuaState
    {
        get => isLuaState;
        set => isLuaState = value;
    }

    public abstract LaunchStateEnum Name { get; }

    public virtual bool Updatable
    {
        get => updatable;
        set => updatable = value;
    }

    public string NameStr => nameStr ??= "state_" + Name;

    public IStateMachine<LaunchStateEnum, LaunchContext>? Parent { get; set; }

    public LaunchContext? Context => Parent?.Context;

    public void Init() => OnInit();

    public void Enter(object? table)
    {
        if (SDKManager.Instance._isFirstOpen)
            SDKManager.Instance.LogEvent(NameStr + "_enter", SDKManager.AllChannels);
        GameLauncher.GmLogEventManager?.Record(NameStr, EnterRecord);
        Log.Info("BaseState enter state LaunchStateEnum = " + Name);
        OnEnter(table);
    }

    public void Update(float deltaTime)
    {
        if (Updatable)
            OnUpdate(deltaTime);
    }

    public void Exit()
    {
        Log.Info("BaseState Exit state LaunchStateEnum = " + Name);
        if (SDKManager.Instance._isFirstOpen)
            SDKManager.Instance.LogEvent(NameStr + "_exit", SDKManager.AllChannels);
        GameLauncher.GmLogEventManager?.Record(NameStr, ExitRecord);
        OnExit();
    }

    public void Destroy() => OnDestroy();

    /// <summary>Moves the owning machine on.</summary>
    public bool Transition(LaunchStateEnum to, object? table) => Parent!.Transition(to, table);

    public virtual void OnInit()
    {
    }

    public virtual void OnEnter(object? table)
    {
        if (IsLuaState)
            ScriptCalls?.CallEnter(ScriptEntryPoints.LuaStateOnEnter, Name, table);
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void OnExit()
    {
        if (IsLuaState)
            ScriptCalls?.CallExit(ScriptEntryPoints.LuaStateOnExit, Name);
    }

    public virtual void OnDestroy()
    {
    }

    public bool Equals(BaseState? other) => other is not null && Name == other.Name;

    public override bool Equals(object? obj) => obj is BaseState other && Equals(other);

    public override int GetHashCode() => Name.GetHashCode();

    public static bool operator ==(BaseState? left, BaseState? right) => left is null ? right is null : left.Equals(right);

    public static bool operator !=(BaseState? left, BaseState? right) => !(left == right);
}
