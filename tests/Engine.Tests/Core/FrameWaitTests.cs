namespace Engine.Tests;

public sealed class FrameWaitTests
{
    private const double Frame = 1.0 / 60;
    private const double SpinStep = 0.000002;

    /// <summary>How late each sleep wakes, in microseconds, sleep after sleep (the last value repeats; below zero, a sleep cut short).</summary>
    public static TheoryData<string, int[]> Machines => new()
    {
        { "quiet: every sleep 60 µs late", [60] },
        { "timer slack of 50 µs with jitter", [40, 70, 55, 90, 50, 65] },
        { "busy: one sleep 1.5 ms late, then punctual again", [60, 60, 1500, 60] },
        { "sleeps cut short by signals", [-300, 60, -50, 60] },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Frames_end_on_time_and_spin_only_a_fraction_of_a_millisecond_once_sleeps_are_learned(string machine, int[] lateMicroseconds)
    {
        var timer = new FakeTimer(lateMicroseconds);
        var wait = new FrameWait(() => timer.now, timer.Sleep, timer.Spin);
        var ends = new List<double>();
        var spins = new List<double>();

        for (var frame = 1; frame <= 60; frame++)
        {
            var spunBefore = timer.spun;
            wait.Until(frame * Frame);
            ends.Add(timer.now - frame * Frame);
            spins.Add(timer.spun - spunBefore);
        }

        Assert.All(ends.Skip(5), late => Assert.InRange(late, 0, SpinStep));
        Assert.All(spins.Skip(30), spin => Assert.InRange(spin, 0, 0.0003));
        Assert.True(spins.Skip(30).Average() < 0.0002, $"{machine}: {spins.Skip(30).Average() * 1e6:F0} µs spun a frame");
    }

    [Fact]
    public void A_late_wake_up_widens_the_margin_at_once_and_punctual_ones_narrow_it_slowly()
    {
        var timer = new FakeTimer([60, 2000, 60]);
        var wait = new FrameWait(() => timer.now, timer.Sleep, timer.Spin);

        wait.Until(Frame);
        var quiet = wait.margin;
        wait.Until(2 * Frame);
        var afterLate = wait.margin;
        wait.Until(3 * Frame);
        var narrowing = wait.margin;

        Assert.InRange(quiet, 0.00015, 0.0005);
        Assert.InRange(afterLate, 0.002, FrameWait.MaxMargin);
        Assert.InRange(narrowing, quiet, afterLate - 0.0001);
    }

    [Fact]
    public void A_due_time_already_passed_neither_sleeps_nor_spins()
    {
        var timer = new FakeTimer([60]) { now = 1 };
        var wait = new FrameWait(() => timer.now, timer.Sleep, timer.Spin);

        wait.Until(0.5);

        Assert.Equal(0, timer.sleeps);
        Assert.Equal(0, timer.spun);
        Assert.Equal(1, timer.now);
    }

    [Fact]
    public void The_real_clock_waits_at_least_until_the_asked_time()
    {
        var clock = new StopwatchClock();
        var due = clock.Now + 0.003;

        clock.WaitUntil(due);

        Assert.True(clock.Now >= due);
    }

    /// <summary>Time that moves only by sleeping (as late as the machine says) and spinning (in small steps).</summary>
    private sealed class FakeTimer(int[] lateMicroseconds)
    {
        private int sleepIndex;

        public double now { get; set; }

        public double spun { get; private set; }

        public int sleeps { get; private set; }

        public void Sleep(double seconds)
        {
            var late = lateMicroseconds[Math.Min(sleepIndex++, lateMicroseconds.Length - 1)] * 1e-6;
            // A sleep cut short still passes some time.
            now += late < 0 ? seconds / 2 : seconds + late;
            sleeps++;
        }

        public void Spin()
        {
            now += SpinStep;
            spun += SpinStep;
        }
    }
}
