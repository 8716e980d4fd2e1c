using Engine;
using MavScript;

namespace Host.Tests.core;

[Collection("log")]
public class LaunchModuleManagerTests
{
    [Fact]
    public void Initialize_builds_the_pass_lists_in_insertion_order()
    {
        var manager = new LaunchModuleManager();
        manager.Initialize();

        Assert.Equal(
            [typeof(EventManager), typeof(SocketManager), typeof(LuaModule), typeof(HttpRequestModule), typeof(GmLogEventManager), typeof(AssetManager)],
            manager.updateList.Select(module => module.GetType()));
        Assert.Equal([typeof(LuaModule)], manager.postUpdateList.Select(module => module.GetType()));
        Assert.Equal([typeof(LuaModule)], manager.stepUpdateList.Select(module => module.GetType()));
        Assert.NotNull(manager.Get<GameLoginLoadingModule>());
    }

    [Fact]
    public void Adding_a_module_twice_returns_it_and_initialises_it_once()
    {
        var manager = new LaunchModuleManager();

        var first = manager.Add<CountingModule>();
        var second = manager.Add<CountingModule>();

        Assert.Same(first, second);
        Assert.Equal(1, first.Initializations);
    }

    [Fact]
    public void A_module_is_not_registered_while_it_initialises()
    {
        var manager = new LaunchModuleManager();

        var module = manager.Add<SelfLookupModule>();

        Assert.True(module.LookedUp);
        Assert.Null(module.SeenDuringInitialize);
        Assert.Same(module, manager.Get<SelfLookupModule>());
    }

    public static TheoryData<string, Action<LaunchModuleManager>> Passes => new()
    {
        { "Update", manager => manager.Update(0.1f, 0.1f) },
        { "PostUpdate", manager => manager.PostUpdate() },
        { "StepUpdate", manager => manager.StepUpdate() },
        { "OnAppFocus", manager => manager.OnAppFocus(true) },
        { "OnAppPause", manager => manager.OnAppPause(true) },
        { "OnAppQuit", manager => manager.OnAppQuit() },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_failing_module_is_logged_and_the_modules_after_it_still_run(string pass, Action<LaunchModuleManager> run)
    {
        var manager = new LaunchModuleManager();
        manager.Add<FailingModule>();
        var after = manager.Add<RecordingModule>();
        using var log = new LogCapture();

        run(manager);

        Assert.Equal([pass], after.Calls);
        Assert.Contains(log.Lines, line => line.Type == LogType.Exception && line.Condition.Contains($"({nameof(FailingModule)}.{pass})"));
    }

    private sealed class CountingModule : GameBaseModule
    {
        public int Initializations { get; private set; }

        public override void Initialize() => Initializations++;
    }

    private sealed class SelfLookupModule : GameBaseModule
    {
        public bool LookedUp { get; private set; }

        public SelfLookupModule? SeenDuringInitialize { get; private set; }

        public override void Initialize()
        {
            SeenDuringInitialize = LaunchModuleManager.Instance!.Get<SelfLookupModule>();
            LookedUp = true;
        }
    }

    private abstract class EveryPassModule : GameBaseModule
    {
        public override bool Updatable => true;

        public override bool PostUpdatable => true;

        public override bool StepUpdatable => true;

        public override void Update(float elapsedTime, float realElapsedTime) => Called("Update");

        public override void PostUpdate() => Called("PostUpdate");

        public override void StepUpdate() => Called("StepUpdate");

        public override void OnAppFocus(bool focus) => Called("OnAppFocus");

        public override void OnAppPause(bool paused) => Called("OnAppPause");

        public override void OnAppQuit() => Called("OnAppQuit");

        protected abstract void Called(string pass);
    }

    private sealed class FailingModule : EveryPassModule
    {
        protected override void Called(string pass) => throw new InvalidOperationException("module failed in " + pass);
    }

    private sealed class RecordingModule : EveryPassModule
    {
        public List<string> Calls { get; } = new();

        protected override void Called(string pass) => Calls.Add(pass);
    }
}
