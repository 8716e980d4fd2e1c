using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class ParticleSimulationTests
{
    private readonly EngineRun world = new();

    private static ParticleSystem System(Action<ParticleSystem> arrange)
    {
        var obj = new SceneObject("sparks");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        var main = system.main;
        main.startSpeed = 0f;
        main.startLifetime = 10f;
        arrange(system);
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void The_rate_emits_over_time_within_the_maximum_count()
    {
        var system = System(s =>
        {
            var emission = s.emission;
            emission.rateOverTime = 8f;
            var main = s.main;
            main.maxParticles = 5;
        });

        world.Frame(0.25);
        Assert.Equal(2, system.particleCount);
        for (var i = 0; i < 4; i++)
            world.Frame(0.25);
        Assert.Equal(5, system.particleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_repeat()
    {
        var system = System(s =>
        {
            var emission = s.emission;
            emission.rateOverTime = 0f;
            emission.burstCount = 1;
            emission.SetBurst(0, new ParticleSystem.Burst(0.5f, new MinMaxCurve(3f), cycleCount: 2, repeatInterval: 0.25f));
        });

        world.Frame(0.25);
        Assert.Equal(0, system.particleCount);
        world.Frame(0.25);
        Assert.Equal(3, system.particleCount);
        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(6, system.particleCount);
        Assert.Equal(0.25f, system.emission.GetBurst(0).repeatInterval);
    }

    [Fact]
    public void Particles_move_by_speed_and_velocity_over_lifetime_and_die_at_their_lifetime()
    {
        var system = System(s =>
        {
            var main = s.main;
            main.startSpeed = 2f;
            main.startLifetime = 0.75f;
            main.simulationSpace = ParticleSystemSimulationSpace.World;
            var emission = s.emission;
            emission.rateOverTime = 0f;
            var velocity = s.velocityOverLifetime;
            velocity.enabled = true;
            velocity.x = 4f;
        });
        system.transform.position = new Vector3(0f, 10f, 0f);
        system.Emit(1);
        system.transform.position = Vector3.Zero;

        world.Frame(0.25);
        var buffer = new ParticleSystem.Particle[4];
        Assert.Equal(1, system.GetParticles(buffer));
        Assert.Equal(new Vector3(1f, 10f, 0.5f), buffer[0].position);
        Assert.Equal(0.5f, buffer[0].remainingLifetime, 4);
        world.Frame(0.25);
        world.Frame(0.25);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void Colour_over_lifetime_tints_and_particles_can_be_replaced()
    {
        var system = System(s =>
        {
            var main = s.main;
            main.startColor = Color.white;
            var colour = s.colorOverLifetime;
            colour.enabled = true;
            colour.color = new MinMaxGradient(Gradient());
        });
        var particle = new ParticleSystem.Particle { startLifetime = 2f, remainingLifetime = 1f, startColor = Color.white, startSize = 2f };

        system.SetParticles([particle, particle with { remainingLifetime = 0f }], 2);

        Assert.Equal(1, system.particleCount);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), particle.GetCurrentColor(system));
        Assert.Equal(new Vector3(2f), particle.startSize3D);
    }

    [Fact]
    public void The_renderer_bakes_one_camera_facing_quad_per_particle()
    {
        var system = System(s =>
        {
            var emission = s.emission;
            emission.rateOverTime = 0f;
            var main = s.main;
            main.startSize = 2f;
            main.startColor = Color.red;
        });
        system.transform.position = new Vector3(0f, 0f, 10f);
        var renderer = system.sceneObject.AddComponent<ParticleSystemRenderer>();
        var camera = new SceneObject("eye").AddComponent<Camera>();
        system.Emit(2);
        var mesh = new Mesh();

        renderer.BakeMesh(mesh, camera);

        Assert.Equal("Particles/Unlit", renderer.sharedMaterial!.shader.name);
        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(12, mesh.triangles.Length);
        Assert.Equal(new Vector3(-1f, -1f, 10f), mesh.vertices[0]);
        Assert.Equal(new Vector3(1f, 1f, 10f), mesh.vertices[2]);
        Assert.All(mesh.colors, c => Assert.Equal(Color.red, c));
        var v = mesh.vertices;
        var normal = Vector3.Cross(v[1] - v[0], v[2] - v[0]);
        Assert.True(Vector3.Dot(normal, camera.transform.forward) < 0f, "the quad faces away from the camera");
    }

    private static Gradient Gradient()
    {
        var gradient = new Gradient();
        gradient.SetKeys([new(Color.white, 0f), new(Color.black, 1f)], [new(1f, 0f)]);
        return gradient;
    }
}
