using Engine.Networking;
using TestSupport;

namespace Engine.Tests.Networking;

[Collection("Ping sender")]
public sealed class PingTests : IDisposable
{
    private readonly IPingSender system = Ping.Sender;

    public void Dispose() => Ping.Sender = system;

    public static TheoryData<IPingSender, int> Senders => new()
    {
        { new ScriptedSender(_ => Task.FromResult(12)), 12 },
        { new ScriptedSender(_ => Task.FromResult(-1)), -1 },
        { new ScriptedSender(_ => Task.FromException<int>(new InvalidOperationException("no route"))), -1 },
        { new ScriptedSender(_ => new TaskCompletionSource<int>().Task), -1 },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public void A_ping_ends_with_its_round_trip_or_minus_one_at_the_latest_after_two_seconds(IPingSender sender, int expected)
    {
        Ping.Sender = sender;

        var ping = new Ping("10.0.0.1");
        Pump.Until(() => ping.isDone, () => { }, "the ping");

        Assert.Equal((expected, "10.0.0.1"), (ping.time, ping.ip));
    }

    [Fact]
    public void A_running_ping_reports_no_time()
    {
        var answer = new TaskCompletionSource<int>();
        Ping.Sender = new ScriptedSender(_ => answer.Task);

        var ping = new Ping("10.0.0.1");
        var running = (ping.isDone, ping.time);
        answer.SetResult(7);
        Pump.Until(() => ping.isDone, () => { }, "the ping");

        Assert.Equal(((false, -1), 7), (running, ping.time));
    }

    private sealed class ScriptedSender(Func<string, Task<int>> answer) : IPingSender
    {
        public Task<int> SendAsync(string address, TimeSpan timeout)
        {
            Assert.Equal(TimeSpan.FromMilliseconds(Ping.TimeoutMilliseconds), timeout);
            return answer(address);
        }
    }
}
