using Engine;

namespace Host.Tests.core.Singletons;

[Collection(EngineCollection.Name)]
public class SingletonBehaviourTests : IDisposable
{
    private const string TooManyError = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.";

    private readonly EngineRun run = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Log.SetLogSwitcher(false, true, false);
    }

    [Fact]
    public void A_missing_singleton_is_created_on_its_own_object_under_the_parent_and_survives_scene_loads()
    {
        var service = CreatedService.Instance;

        Assert.NotNull(service);
        var holder = service.sceneObject;
        Assert.Equal("(Singleton) " + typeof(CreatedService).FullName, holder.name);
        var parent = holder.transform.parent;
        Assert.NotNull(parent);
        Assert.Same(SingletonParent.Instance, parent.GetComponent<SingletonParent>());
        Assert.Equal("(Singleton) SingletonParent", parent.sceneObject.name);
        Assert.Null(parent.parent);
        Assert.True(holder.isKeptAcrossLoads);

        SceneManager.LoadScene("Next");
        Assert.True(service.IsAlive());
        Assert.Same(service, CreatedService.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<CreatedService>());
    }

    [Fact]
    public void A_component_already_in_a_scene_is_returned_as_it_is()
    {
        var placed = new SceneObject("placed", typeof(PlacedService)).GetComponent<PlacedService>();

        Assert.Same(placed, PlacedService.Instance);
        Assert.Equal("placed", placed!.sceneObject.name);
        Assert.Null(placed.transform.parent);
        Assert.False(placed.sceneObject.isKeptAcrossLoads);
        Assert.Single(SceneObject.FindObjectsOfType<PlacedService>());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Two_components_in_the_scenes_log_the_error_and_one_of_them_is_used()
    {
        var first = new SceneObject("first", typeof(DoubledService)).GetComponent<DoubledService>();
        var second = new SceneObject("second", typeof(DoubledService)).GetComponent<DoubledService>();

        var service = DoubledService.Instance;

        Assert.Contains(service, new[] { first, second });
        Assert.Equal([(TooManyError, LogType.Error)], log.Lines);
        Assert.Same(service, DoubledService.Instance);
        Assert.True(first.IsAlive() && second.IsAlive());
    }

    [Fact]
    public void After_DestroySingleton_the_type_answers_null_for_good_with_the_warning()
    {
        Log.SetLogSwitcher(false, true, true);
        var service = DestroyedService.Instance;

        DestroyedService.DestroySingleton();
        run.Frame();

        Assert.False(service.IsAlive());
        Assert.Null(DestroyedService.Instance);
        Assert.Null(DestroyedService.Instance);
        var warning = "[Singleton] Instance '" + typeof(DestroyedService).FullName + "' already destroyed on application quit. Won't create again - returning null.";
        Assert.Equal([(warning, LogType.Warning), (warning, LogType.Warning)], log.Lines);
        Assert.Empty(SceneObject.FindObjectsOfType<DestroyedService>(includeInactive: true));
    }

    [Fact]
    public void At_quit_every_component_under_the_parent_is_told_to_release_and_the_others_are_passed_over()
    {
        var released = new List<string>();
        ReleasingService.Instance!.released = released;
        QuietService.Instance!.sceneObject.AddComponent<PrivateReleaseProbe>().released = released;
        var outsider = new SceneObject("outsider", typeof(PrivateReleaseProbe)).GetComponent<PrivateReleaseProbe>()!;
        outsider.released = released;
        run.Frame();

        run.Loop.Quit();

        Assert.Equal(["service", "private"], released);
        Assert.Empty(log.Lines);
    }

    public static TheoryData<DispatchedService.UpdateMode, string[]> Dispatches => new()
    {
        // One frame of 0.05 s: two physics steps of 0.02 s, then the per-frame stages; the probe's Update marks the Update stage.
        { DispatchedService.UpdateMode.UPDATE, ["0.05", "probe"] },
        { DispatchedService.UpdateMode.FIXED_UPDATE, ["0.02 step", "0.02 step", "probe"] },
        { DispatchedService.UpdateMode.LATE_UPDATE, ["probe", "0.05"] },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void The_update_mode_chooses_the_stage_and_the_delta_of_OnUpdate(DispatchedService.UpdateMode mode, string[] expected)
    {
        DispatchedService.ForgetInstance();
        var calls = new List<string>();
        var service = DispatchedService.Instance!;
        service.updateMode = mode;
        service.calls = calls;
        new SceneObject("probe", typeof(UpdateProbe)).GetComponent<UpdateProbe>()!.calls = calls;

        run.Frame(0.05);

        Assert.Equal(expected, calls);
    }

    public sealed class CreatedService : SingletonBehaviour<CreatedService>;

    public sealed class PlacedService : SingletonBehaviour<PlacedService>;

    public sealed class DoubledService : SingletonBehaviour<DoubledService>;

    public sealed class DestroyedService : SingletonBehaviour<DestroyedService>;

    public sealed class QuietService : SingletonBehaviour<QuietService>;

    public sealed class ReleasingService : SingletonBehaviour<ReleasingService>
    {
        public List<string>? released;

        public override void Release() => released?.Add("service");
    }

    public sealed class PrivateReleaseProbe : Behaviour
    {
        public List<string>? released;

        private void Release() => released?.Add("private");
    }

    public sealed class DispatchedService : SingletonBehaviour<DispatchedService>
    {
        public List<string>? calls;

        public override void OnUpdate(float delta) =>
            calls?.Add(delta.ToString("0.00") + (Time.inFixedTimeStep ? " step" : ""));
    }

    public sealed class UpdateProbe : Behaviour
    {
        public List<string>? calls;

        protected override void Update() => calls?.Add("probe");
    }
}
