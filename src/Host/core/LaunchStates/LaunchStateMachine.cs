/// <summary>The launch machine: the fourteen launch states with InitSystem as the default.</summary>
public class LaunchStateMachine : BaseStateMachine<LaunchStateEnum, LaunchContext>
{
    public LaunchStateMachine()
    {
        Context = new LaunchContext();
        AddState<InitSystemState>(true);
        AddState<FetchVersionState>(false);
        AddState<AppUpdateState>(false);
        AddState<AssetsUpdate>(false);
        AddState<NewPackState>(false);
        AddState<FetchServerListState>(false);
        AddState<ConnectServerState>(false);
        AddState<LoginState>(false);
        AddState<PrivacyState>(false);
        AddState<GameState>(false);
        AddState<LogoutGameState>(false);
        AddState<ReloadGameState>(false);
        AddState<LoadLuaConfigState>(false);
        AddState<QuitGameState>(false);
    }

    public bool AddState<T>(bool isDefault) where T : BaseState, new() => AddState(new T(), isDefault);

    public BaseState? FindState(Type type)
    {
        foreach (var state in m_stateDict.Values)
        {
            if (state.GetType() == type)
                return (BaseState)state;
        }
        return null;
    }

    public LaunchStateEnum GetCurStateName() => m_currentState?.Name ?? LaunchStateEnum.None;

    public string GetCurStateNameStr() => m_currentState?.NameStr ?? "state_None";
}
