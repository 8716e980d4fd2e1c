namespace Host.Tests.core.Singletons;

[Collection(EngineCollection.Name)]
public class SingletonTests
{
    [Fact]
    public void Two_threads_asking_at_once_get_one_instance_initialised_once()
    {
        var results = new GatedService?[2];
        var first = new Thread(() => results[0] = GatedService.Instance);
        var second = new Thread(() => results[1] = GatedService.Instance);

        first.Start();
        Assert.True(GatedService.Entered.Wait(TimeSpan.FromSeconds(10)));
        second.Start();
        // The second thread must be blocked (on the lock, or in a second constructor) before the first may finish.
        Assert.True(SpinWait.SpinUntil(() => second.ThreadState.HasFlag(ThreadState.WaitSleepJoin), TimeSpan.FromSeconds(10)));
        GatedService.Gate.Set();
        first.Join();
        second.Join();

        Assert.NotNull(results[0]);
        Assert.Same(results[0], results[1]);
        Assert.Equal(1, GatedService.Constructed);
        Assert.Equal(1, GatedService.Initialized);
    }

    [Fact]
    public void Initialize_already_sees_the_instance_on_its_own_thread()
    {
        var instance = SelfReferringService.Instance;

        Assert.Same(instance, instance.SeenInInitialize);
        Assert.Same(instance, SelfReferringService.Instance);
    }

    [Fact]
    public void A_failing_constructor_reaches_the_caller_and_the_next_access_tries_again()
    {
        var error = Assert.Throws<InvalidOperationException>(() => FailingOnceService.Instance);
        Assert.Equal("first construction fails", error.Message);

        Assert.NotNull(FailingOnceService.Instance);
        Assert.Same(FailingOnceService.Instance, FailingOnceService.Instance);
    }

    public sealed class GatedService : Singleton<GatedService>
    {
        public static readonly ManualResetEventSlim Entered = new();
        public static readonly ManualResetEventSlim Gate = new();
        private static int constructed;
        private static int initialized;

        public GatedService()
        {
            Interlocked.Increment(ref constructed);
            Entered.Set();
            Gate.Wait(TimeSpan.FromSeconds(10));
        }

        public static int Constructed => Volatile.Read(ref constructed);

        public static int Initialized => Volatile.Read(ref initialized);

        public override void Initialize() => Interlocked.Increment(ref initialized);
    }

    public sealed class SelfReferringService : Singleton<SelfReferringService>
    {
        public SelfReferringService? SeenInInitialize { get; private set; }

        public override void Initialize() => SeenInInitialize = Instance;
    }

    public sealed class FailingOnceService : Singleton<FailingOnceService>
    {
        private static bool failed;

        public FailingOnceService()
        {
            if (failed)
                return;
            failed = true;
            throw new InvalidOperationException("first construction fails");
        }
    }
}
