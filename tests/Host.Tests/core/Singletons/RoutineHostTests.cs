using Engine;

namespace Host.Tests.core.Singletons;

[Collection(EngineCollection.Name)]
public class RoutineHostTests : IDisposable
{
    private readonly LauncherRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_launcher_finds_its_routine_host_among_its_children_and_looks_again_once_it_is_destroyed()
    {
        var launcher = run.Create();
        var first = AddRoutineHost(launcher);
        run.Frame();

        Assert.Same(first, GameLauncher.RoutineHost);
        EngineObject.Destroy(first.sceneObject);
        var second = AddRoutineHost(launcher);
        run.Frame();

        Assert.Same(second, GameLauncher.RoutineHost);
        Assert.Same(second, GameLauncher.RoutineHost);
    }

    private static RoutineComponent AddRoutineHost(GameLauncher launcher)
    {
        var holder = new SceneObject("RoutineHost", typeof(RoutineComponent));
        holder.transform.SetParent(launcher.transform, false);
        return holder.GetComponent<RoutineComponent>()!;
    }
}
