using Lunet;

namespace Host.Tests.scripting;

[Collection(EngineCollection.Name)]
public class ScriptDispatchTests : IDisposable
{
    private const string Main = """
        got = {}
        function Start() end
        function LuaStateOnEnter(state, t, ...) got[#got + 1] = 'enter ' .. state .. ' ' .. tostring(t and t.tag) .. ' ' .. select('#', ...) end
        function LuaStateOnExit(state, ...) got[#got + 1] = 'exit ' .. state .. ' ' .. select('#', ...) end
        """;

    private readonly ScriptHost host = new(("Main", Main));

    public void Dispose() => host.Dispose();

    private object?[] Got() => host.Env.DoString("return table.unpack(got)");

    [Fact]
    public void Nothing_is_bound_before_the_scripts_start()
    {
        Assert.Null(host.Events.ScriptDispatcher);
        Assert.Null(BaseState.ScriptCalls);
    }

    [Fact]
    public void Fired_events_reach_csDispatch_at_once_once_the_scripts_define_it()
    {
        host.Start();
        var fired = new CommonEventArgs(EventId.GAME_INPUT_MOUSE_BUTTON_DOWN, "payload");

        host.Events.Fire("early", fired);
        host.Run("""
            BroadcastEvent = { csDispatch = function(id, sender, e, ...)
              got[#got + 1] = 'event ' .. id .. ' ' .. sender .. ' ' .. e.Id .. ' ' .. e.UserData .. ' ' .. select('#', ...)
            end }
            """);
        host.Events.Fire("host", fired);
        host.Events.FireFromLua("script", fired);

        Assert.Equal(["event 19 host 19 payload 0"], Got());
    }

    [Fact]
    public void Script_driven_states_call_the_state_functions_with_the_state_value()
    {
        host.Start();
        var machine = new BaseStateMachine<LaunchStateEnum, LaunchContext>();
        machine.AddState(new QuitGameState(), true);
        machine.AddState(new LoginState(), false);
        machine.AddState(new GameState(), false);
        var table = host.Env.NewTable();
        table.Set("tag", "from host");
        machine.Start();

        machine.Transition(LaunchStateEnum.Login, table);
        machine.Transition(LaunchStateEnum.Game, null);

        Assert.Equal(["enter 9 from host 0", "exit 9 0", "enter 11 nil 0"], Got());
    }
}
