/// <summary>
/// One state of a <see cref="IStateMachine{TStateType, TContext}"/>. The <c>table</c> handed to <see cref="Enter"/>
/// is the optional script table that the caller of the transition passes on; it may be absent.
/// </summary>
public interface IState<TStateType, TContext>
    where TStateType : struct, Enum
{
    TStateType Name { get; }

    string NameStr { get; }

    bool Updatable { get; }

    IStateMachine<TStateType, TContext>? Parent { get; set; }

    void Init();

    void Enter(object? table);

    void Update(float deltaTime);

    void Exit();

    void Destroy();
}
