using System.Numerics;
using Engine.Crowd;

namespace Engine.Tests;

public sealed class CrowdSimulatorTests
{
    private static void StepTowards(CrowdSimulator crowd, (int id, Vector2 goal)[] walkers, int steps, Action? afterStep = null)
    {
        for (var step = 0; step < steps; step++)
        {
            foreach (var (id, goal) in walkers)
            {
                var toGoal = goal - crowd.GetAgentPosition(id);
                crowd.SetAgentPrefVelocity(id, toGoal.Length() > 1f ? Vector2.Normalize(toGoal) : toGoal);
            }

            crowd.DoStep(0.1f);
            afterStep?.Invoke();
        }
    }

    [Fact]
    public void Two_agents_head_on_keep_apart_and_both_pass()
    {
        var crowd = new CrowdSimulator();
        var settings = CrowdAgentSettings.Default with { radius = 0.5f };
        var a = crowd.AddAgent(new Vector2(-5f, 0f), settings);
        var b = crowd.AddAgent(new Vector2(5f, 0.1f), settings);
        var closest = float.PositiveInfinity;

        StepTowards(crowd, [(a, new Vector2(5f, 0f)), (b, new Vector2(-5f, 0.1f))], 100,
            () => closest = MathF.Min(closest, Vector2.Distance(crowd.GetAgentPosition(a), crowd.GetAgentPosition(b))));

        Assert.True(closest >= 0.9f, $"closest {closest}");
        Assert.True(crowd.GetAgentPosition(a).X > 4f);
        Assert.True(crowd.GetAgentPosition(b).X < -4f);
    }

    [Fact]
    public void An_agent_heading_into_an_obstacle_stops_at_its_radius_from_the_edge()
    {
        var crowd = new CrowdSimulator();
        crowd.AddObstacle([new Vector2(1f, 1f), new Vector2(-1f, 1f), new Vector2(-1f, -1f), new Vector2(1f, -1f)]);
        var id = crowd.AddAgent(new Vector2(-5f, 0.2f));
        var deepest = float.PositiveInfinity;

        StepTowards(crowd, [(id, new Vector2(5f, 0.2f))], 200, () =>
        {
            var p = crowd.GetAgentPosition(id);
            deepest = MathF.Min(deepest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        });

        Assert.True(deepest > 1.45f, $"came too close: {deepest}");
        Assert.True(crowd.GetAgentPosition(id).X > -1.6f);
    }

    [Fact]
    public void An_obstacle_keeps_its_own_copy_of_its_vertices()
    {
        var crowd = new CrowdSimulator();
        Vector2[] square = [new(1f, 1f), new(-1f, 1f), new(-1f, -1f)];
        var id = crowd.AddObstacle(square);

        square[0] = Vector2.Zero;

        Assert.Equal([new(1f, 1f), new(-1f, 1f), new(-1f, -1f)], crowd.GetObstacleVertices(id));
    }

    [Fact]
    public void Agents_are_added_tested_queried_and_removed()
    {
        var crowd = new CrowdSimulator();
        var near = crowd.AddAgent(new Vector2(1f, 0f));
        var far = crowd.AddAgent(new Vector2(10f, 0f));

        Assert.Equal([near], crowd.QueryNearAgents(Vector2.Zero, 2f));
        crowd.RemoveAgent(near);
        Assert.False(crowd.HasAgent(near));
        Assert.True(crowd.HasAgent(far));
        Assert.False(crowd.HasAgent(-1));
        Assert.Empty(crowd.QueryNearAgents(Vector2.Zero, 2f));
        Assert.Equal(2, crowd.AddAgent(Vector2.Zero));
        Assert.Same(CrowdSimulator.Instance, CrowdSimulator.Instance);
    }
}
