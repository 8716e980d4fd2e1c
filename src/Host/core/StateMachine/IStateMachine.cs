public interface IStateMachine<TStateType, TContext>
    where TStateType : struct, Enum
{
    bool IsRunning { get; }

    TContext? Context { get; set; }

    IState<TStateType, TContext>? CurrentState { get; }

    IState<TStateType, TContext>? DefaultState { get; }

    void SetDefaultState(TStateType name);

    bool AddState(IState<TStateType, TContext>? state, bool isDefault);

    IState<TStateType, TContext>? FindState(TStateType name);

    void Start();

    bool Transition(TStateType to, object? table);

    void Stop();

    void Restart();

    void Update(float deltaTime);
}
