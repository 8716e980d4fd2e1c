namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class ParticleSystemTests
{
    private readonly EngineRun world = new();

    /// <summary>A one-second burst whose particles live half a second, simulated at double speed.</summary>
    private static ParticleSystem Burst(SceneObject? obj = null)
    {
        obj ??= new SceneObject("burst");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        var main = system.main;
        main.duration = 1f;
        main.loop = false;
        main.startLifetime = 0.5f;
        main.simulationSpeed = 2f;
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void A_system_plays_on_awake_stops_emitting_at_its_duration_and_stops_once_its_particles_are_gone()
    {
        var system = Burst();
        Assert.True(system.isPlaying);
        world.Frame(0.25);
        Assert.Equal(0.5f, system.time);
        Assert.True(system.isEmitting);
        world.Frame(0.25);
        Assert.False(system.isEmitting);
        Assert.True(system.isPlaying);
        world.Frame(0.25);
        Assert.True(system.isStopped);
        Assert.Equal(0f, system.time);
    }

    [Fact]
    public void A_looping_system_wraps_its_time()
    {
        var system = Burst();
        var main = system.main;
        main.loop = true;
        for (var i = 0; i < 3; i++)
            world.Frame(0.25);
        Assert.True(system.isEmitting);
        Assert.Equal(0.5f, system.time, 4);
    }

    [Fact]
    public void Stop_lets_particles_live_out_unless_cleared_and_reaches_the_children()
    {
        var parent = Burst();
        var child = Burst(new SceneObject("child"));
        child.transform.SetParent(parent.transform, false);

        parent.Stop();
        Assert.False(parent.isEmitting);
        Assert.True(child.isPlaying);
        world.Frame(0.25);
        Assert.True(child.isStopped);

        parent.Play();
        Assert.True(child.isEmitting);
        parent.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(parent.isStopped);
        Assert.True(child.isEmitting);
    }

    [Fact]
    public void Pause_holds_the_time_and_simulation_speed_scales_it()
    {
        var system = Burst();
        system.Pause();
        world.Frame(0.25);
        Assert.True(system.isPaused);
        Assert.Equal(0f, system.time);
        var main = system.main;
        main.simulationSpeed = 1f;
        system.Play();
        world.Frame(0.25);
        Assert.Equal(0.25f, system.time);
    }

    [Fact]
    public void Simulate_moves_to_a_time_and_leaves_the_system_paused()
    {
        var system = Burst();
        system.Simulate(0.75f);
        Assert.True(system.isPaused);
        Assert.Equal(0.75f, system.time);
    }

    [Fact]
    public void The_main_module_writes_through_to_the_system_and_a_copy_keeps_its_own_settings()
    {
        var system = Burst();
        var main = system.main;
        main.startColor = Color.red;
        Assert.Equal(Color.red, system.main.startColor.color);
        Assert.Equal(ParticleSystemGradientMode.Color, system.main.startColor.mode);

        var copy = EngineObject.Instantiate(system.sceneObject).GetComponent<ParticleSystem>()!;
        var copyMain = copy.main;
        copyMain.startColor = Color.blue;
        Assert.Equal(Color.red, system.main.startColor.color);
    }
}
