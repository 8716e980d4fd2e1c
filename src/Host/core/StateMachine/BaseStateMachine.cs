/// <summary>
/// A small state machine over an enumeration of state names and a shared context: one state at a time,
/// and a transition to the current state is ignored.
/// </summary>
public class BaseStateMachine<TStateType, TContext> : IStateMachine<TStateType, TContext>
    where TStateType : struct, Enum
{
    private TContext? context;
    protected bool isRunning;
    protected IState<TStateType, TContext>? m_currentState;
    protected IState<TStateType, TContext>? m_defaultState;
    protected readonly Dictionary<TStateType, IState<TStateType, TContext>> m_stateDict = new();

    public virtual bool IsRunning => isRunning;

    public virtual TContext? Context
    {
        get => context;
        set => context = value;
    }

    public virtual IState<TStateType, TContext>? CurrentState => m_currentState;

    public virtual IState<TStateType, TContext>? DefaultState => m_defaultState;

    public virtual void SetDefaultState(TStateType name)
    {
        if (!m_stateDict.TryGetValue(name, out var state))
        {
            Log.Info("special default state is not exits!" + name);
            return;
        }
        m_defaultState = state;
    }

    public virtual bool AddState(IState<TStateType, TContext>? state, bool isDefault)
    {
        if (state is null || m_stateDict.ContainsKey(state.Name))
            return false;
        m_stateDict.Add(state.Name, state);
        state.Parent = this;
        state.Init();
        if (isDefault)
            m_defaultState = state;
        return true;
    }

    public virtual IState<TStateType, TContext>? FindState(TStateType name) =>
        m_stateDict.TryGetValue(name, out var state) ? state : null;

    /// <summary>Enters the default state; the machine counts as running only once that entry has returned.</summary>
    public virtual void Start()
    {
        if (m_defaultState is null)
        {
            Log.Info("UStateMachine: Default State Not Found When StateMachine Start");
            return;
        }
        if (isRunning)
        {
            Log.Info("UStateMachine: StateMachine Is Running, But Still Call Start Function");
            return;
        }
        EnterState(m_defaultState, null);
        isRunning = true;
    }

    public virtual bool Transition(TStateType to, object? table)
    {
        if (!m_stateDict.TryGetValue(to, out var next))
        {
            Log.Error("Transition target not found: " + to);
            return false;
        }
        return EnterState(next, table);
    }

    public virtual void Stop() => isRunning = false;

    public virtual void Restart()
    {
        isRunning = false;
        Start();
    }

    public virtual void Update(float deltaTime)
    {
        if (isRunning)
            m_currentState?.Update(deltaTime);
    }

    /// <summary>The next state is current before the previous one exits, so a state may move the machine on from its own entry.</summary>
    private bool EnterState(IState<TStateType, TContext>? next, object? table)
    {
        if (next is null || ReferenceEquals(next, m_currentState))
            return false;
        var previous = m_currentState;
        m_currentState = next;
        previous?.Exit();
        next.Enter(table);
        return true;
    }
}
