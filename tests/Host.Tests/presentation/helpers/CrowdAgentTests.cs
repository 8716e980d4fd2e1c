/*
 * Checks the two ways scene objects meet CrowdSimulator: GameAgent copies an agent's position to
 * its object and sends back a wanted velocity, and ObstacleCollect turns box colliders into
 * obstacle polygons. The simulator is a single shared instance, so it is cleared before and after
 * each test; otherwise agent ids and obstacle counts would carry over. Agent tests add an agent
 * first, give its id to the component as sid, then run frames.
 */
using System.Numerics;
using Engine;
using Engine.Crowd;
using TestSupport;

namespace Host.Tests.presentation.helpers;

/// <summary>Scene objects following crowd simulator agents, and box colliders handed to the simulator as obstacles.</summary>
[Collection(EngineCollection.Name)]
public sealed class CrowdAgentTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly CrowdSimulator crowd = CrowdSimulator.Instance;

    public CrowdAgentTests() => crowd.Clear();

    public void Dispose() => crowd.Clear();

    private static GameAgent Agent(int sid, Vector3 at)
    {
        var obj = new SceneObject("agent");
        obj.transform.position = at;
        return SceneComponents.Add<GameAgent>(obj, a =>
        {
            a.sid = sid;
            a.normalized = new Vector2(1f, 0f);
            a.speed = 2f;
        });
    }

    [Fact]
    public void An_agent_object_follows_its_agent_and_asks_for_its_motion()
    {
        var id = crowd.AddAgent(new Vector2(2f, 3f));
        var agent = Agent(id, new Vector3(7f, 7f, 7f));
        run.Frame();

        run.Frame(0.05);

        // The agent's x and y become the object's x and y, and z is set to -20 whatever it was
        // before.
        Assert.Equal(new Vector3(2f, 3f, -20f), agent.transform.position);
        Assert.False(agent.isFirst);
        var wanted = crowd.GetAgentPrefVelocity(id);
        // Direction times speed is (2, 0), and the request is a fifth of that. It must be close to
        // (0.4, 0) but not equal, so a tiny deviation is part of the expected result.
        Assert.True(Vector2.Distance(new Vector2(0.4f, 0f), wanted) <= 0.0001f, $"{wanted}");
        Assert.NotEqual(new Vector2(0.4f, 0f), wanted);
    }

    /// <summary>
    /// Only one agent exists, so both a negative id and an id past the end must leave object, agent
    /// and isFirst alone.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Without_a_known_agent_nothing_changes(int sid)
    {
        var id = crowd.AddAgent(new Vector2(2f, 3f));
        var agent = Agent(sid, new Vector3(7f, 8f, 9f));
        run.Frame();

        run.Frame(0.05);

        Assert.Equal(new Vector3(7f, 8f, 9f), agent.transform.position);
        Assert.True(agent.isFirst);
        Assert.Equal(Vector2.Zero, crowd.GetAgentPrefVelocity(id));
        Assert.Equal(new Vector2(2f, 3f), crowd.GetAgentPosition(id));
    }

    [Fact]
    public void An_agent_lost_to_not_a_number_is_put_back_where_its_object_is()
    {
        var id = crowd.AddAgent(new Vector2(2f, 3f));
        var agent = Agent(id, new Vector3(7f, 8f, 9f));
        crowd.SetAgentPosition(id, new Vector2(float.NaN, float.NaN));

        run.Frame(0.05);

        // Position flows the other way here: the object's x and y repair the agent, and then the
        // object takes its usual depth of -20.
        Assert.Equal(new Vector2(7f, 8f), crowd.GetAgentPosition(id));
        Assert.Equal(new Vector3(7f, 8f, -20f), agent.transform.position);
    }

    [Fact]
    public void Box_colliders_under_the_object_become_obstacles_over_world_x_and_z()
    {
        var root = new SceneObject("obstacles");
        // The root stays inactive while the boxes are built, so ObstacleCollect wakes only at
        // SetActive(true), when both colliders are in place.
        root.SetActive(false);
        var box = new SceneObject("box", typeof(BoxCollider));
        box.transform.SetParent(root.transform);
        box.transform.position = new Vector3(10f, 0f, 5f);
        box.GetComponent<BoxCollider>()!.size = new Vector3(2f, 1f, 4f);
        var scaled = new SceneObject("scaled", typeof(BoxCollider));
        scaled.transform.SetParent(root.transform);
        scaled.transform.localScale = new Vector3(2f, 1f, 0.5f);
        root.AddComponent<ObstacleCollect>();

        root.SetActive(true);

        Assert.Equal(2, crowd.obstacleCount);
        // Half of size 2 by 4 around (10, 5) gives x from 9 to 11 and z from 3 to 7. Corners start
        // at the largest x and z and go counterclockwise with x to the right and z up.
        Assert.Equal([new(11f, 7f), new(9f, 7f), new(9f, 3f), new(11f, 3f)], crowd.GetObstacleVertices(0));
        Assert.Equal([new(1f, 0.25f), new(-1f, 0.25f), new(-1f, -0.25f), new(1f, -0.25f)], crowd.GetObstacleVertices(1));
    }
}
