using Engine;

namespace Host.Tests.core;

[Collection("log")]
public class EventBusTests
{
    private readonly EventManager manager = new();
    private readonly List<string> seen = new();

    private EventComponent Bus => manager.GetEventComponent();

    private void Drain() => manager.Update(0f, 0f);

    private void OnEvent(object? sender, GameEventArgs e) => seen.Add($"host {e.Id}");

    [Fact]
    public void The_same_handler_twice_is_refused_with_the_duplicate_message()
    {
        using var log = new LogCapture();
        Bus.Subscribe(EventId.GAMEQUALITY_UPDATE, OnEvent);
        Bus.Subscribe(EventId.GAMEQUALITY_UPDATE, OnEvent);

        Bus.FireNow(null, new CommonEventArgs(EventId.GAMEQUALITY_UPDATE));

        Assert.Contains(log.Lines, line => line is { Condition: "Event '18' not allow duplicate handler.", Type: LogType.Error });
        Assert.Equal(["host 18"], seen);
    }

    [Fact]
    public void Fire_hands_the_event_to_the_scripts_at_once_and_to_the_host_at_the_next_drain()
    {
        var dispatcher = new RecordingDispatcher(seen);
        Bus.ScriptDispatcher = dispatcher;
        Bus.Subscribe(EventId.GAME_INPUT_MOUSE_BUTTON_DOWN, OnEvent);
        var sender = new object();
        var args = new CommonEventArgs(EventId.GAME_INPUT_MOUSE_BUTTON_DOWN);

        Bus.Fire(sender, args);
        Assert.Equal(["script 19"], seen);
        Assert.Equal((19, sender, args), dispatcher.Last);

        Drain();
        Assert.Equal(["script 19", "host 19"], seen);
    }

    [Fact]
    public void FireFromLua_only_queues_and_FireNow_runs_at_once_without_the_scripts()
    {
        Bus.ScriptDispatcher = new RecordingDispatcher(seen);
        Bus.Subscribe(1, OnEvent);
        Bus.Subscribe(2, OnEvent);

        Bus.FireFromLua(null, new CommonEventArgs(1));
        Bus.FireNow(null, new CommonEventArgs(2));
        Assert.Equal(["host 2"], seen);
        Assert.Equal(1, manager.Count);

        Drain();
        Assert.Equal(["host 2", "host 1"], seen);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handlers_and_events_still_run()
    {
        using var log = new LogCapture();
        Bus.Subscribe(5, (_, _) => throw new InvalidOperationException("handler failed"));
        Bus.Subscribe(5, OnEvent);
        Bus.Subscribe(6, OnEvent);

        Bus.FireFromLua(null, new CommonEventArgs(5));
        Bus.FireFromLua(null, new CommonEventArgs(6));
        Drain();

        Assert.Equal(["host 5", "host 6"], seen);
        Assert.Contains(log.Lines, line => line.Type == LogType.Exception && line.Condition.Contains("handler failed"));
        Assert.Equal(0, manager.Count);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_their_own_events_join_the_same_drain()
    {
        Bus.Subscribe(7, (sender, _) => Bus.FireFromLua(sender, new CommonEventArgs(8)));
        Bus.Subscribe(7, OnEvent);
        Bus.Subscribe(8, OnEvent);

        Bus.FireFromLua(null, new CommonEventArgs(7));
        Drain();

        Assert.Equal(["host 7", "host 8"], seen);
    }

    [Fact]
    public void After_the_last_unsubscribe_events_go_to_the_default_handler()
    {
        Bus.Subscribe(3, OnEvent);
        Bus.Unsubscribe(3, OnEvent);
        Bus.FireNow(null, new CommonEventArgs(3));
        Assert.Empty(seen);
        Assert.False(Bus.Check(3, OnEvent));

        Bus.SetDefaultHandler((_, e) => seen.Add($"default {e.Id}"));
        Bus.FireNow(null, new CommonEventArgs(3));

        Assert.Equal(["default 3"], seen);
    }

    [Fact]
    public void A_pool_without_AllowNoHandler_refuses_an_unhandled_event_and_a_second_handler()
    {
        var pool = new EventPool<GameEventArgs>(EventPoolMode.Default);
        using var log = new LogCapture();
        pool.Subscribe(4, OnEvent);
        pool.Subscribe(4, (_, _) => seen.Add("second"));

        var error = Assert.Throws<InvalidOperationException>(() => pool.FireNow(null, new CommonEventArgs(9)));

        Assert.Equal("Event '9' not allow no handler.", error.Message);
        Assert.Contains("Event '4' not allow multi handler.", log.Conditions);
        Assert.Throws<ArgumentException>(() => pool.Subscribe(4, null!));
    }

    [Fact]
    public void Clearing_the_arguments_keeps_the_second_user_data()
    {
        var args = new CommonEventArgs(EventId.SDK_AIHELP_INIT, "first") { UserData1 = "second" };

        args.Clear();

        Assert.Equal((0, null, "second"), (args.Id, args.UserData, args.UserData1));
    }

    private sealed class RecordingDispatcher(List<string> seen) : IScriptEventDispatcher
    {
        public (int Id, object? Sender, GameEventArgs Args) Last { get; private set; }

        public void Dispatch(int id, object? sender, GameEventArgs args)
        {
            Last = (id, sender, args);
            seen.Add($"script {id}");
        }
    }
}
