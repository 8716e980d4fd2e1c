using System.Numerics;

namespace Engine.Crowd;

/// <summary>
/// Reciprocal velocity obstacles in the plane. Each step every agent picks the velocity nearest its preferred one
/// that keeps it clear of its neighbours for their time horizon, taking half of each needed correction (the
/// neighbour takes the other half), and clear of the obstacles' edges; then all agents move together.
/// </summary>
public sealed class CrowdSimulator
{
    private const int ProjectionPasses = 8;

    private readonly List<CrowdAgent?> agents = new();
    private readonly List<Vector2[]> obstacles = new();
    private readonly List<(Vector2 normal, float offset)> constraints = new();
    private readonly List<(float distanceSquared, CrowdAgent agent)> neighbours = new();

    public static CrowdSimulator Instance { get; } = new();

    public CrowdAgentSettings agentDefaults { get; set; } = CrowdAgentSettings.Default;

    /// <summary>Seconds simulated so far.</summary>
    public float globalTime { get; private set; }

    public int agentCount => agents.Count(agent => agent is not null);

    public int obstacleCount => obstacles.Count;

    /// <summary>Adds an agent with the default settings; returns its number.</summary>
    public int AddAgent(Vector2 position) => AddAgent(position, agentDefaults);

    public int AddAgent(Vector2 position, CrowdAgentSettings settings)
    {
        var id = agents.Count;
        agents.Add(new CrowdAgent(id, position, settings));
        return id;
    }

    public bool HasAgent(int id) => id >= 0 && id < agents.Count && agents[id] is not null;

    /// <summary>Removes the agent; its number is not given out again.</summary>
    public void RemoveAgent(int id)
    {
        if (HasAgent(id))
            agents[id] = null;
    }

    public CrowdAgent GetAgent(int id) =>
        HasAgent(id) ? agents[id]! : throw new ArgumentOutOfRangeException(nameof(id), id, "no such agent");

    public Vector2 GetAgentPosition(int id) => GetAgent(id).position;

    public void SetAgentPosition(int id, Vector2 position) => GetAgent(id).position = position;

    public Vector2 GetAgentPrefVelocity(int id) => GetAgent(id).preferredVelocity;

    public void SetAgentPrefVelocity(int id, Vector2 velocity) => GetAgent(id).preferredVelocity = velocity;

    public Vector2 GetAgentVelocity(int id) => GetAgent(id).velocity;

    /// <summary>Adds a closed polygon the agents keep out of; returns its number.</summary>
    public int AddObstacle(IReadOnlyList<Vector2> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Count < 2)
            throw new ArgumentException("an obstacle needs at least two vertices", nameof(vertices));
        obstacles.Add(vertices.ToArray());
        return obstacles.Count - 1;
    }

    /// <summary>The vertices of an obstacle, in the order they were added.</summary>
    public IReadOnlyList<Vector2> GetObstacleVertices(int id) => obstacles[id];

    /// <summary>The numbers of the agents whose centres lie within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public List<int> QueryNearAgents(Vector2 point, float radius)
    {
        var found = new List<int>();
        foreach (var agent in agents)
        {
            if (agent is not null && Vector2.DistanceSquared(agent.position, point) <= radius * radius)
                found.Add(agent.id);
        }

        return found;
    }

    /// <summary>Removes every agent and obstacle.</summary>
    public void Clear()
    {
        agents.Clear();
        obstacles.Clear();
        globalTime = 0f;
    }

    /// <summary>Chooses every agent's velocity, then moves them all by it for <paramref name="timeStep"/> seconds.</summary>
    public void DoStep(float timeStep)
    {
        if (timeStep <= 0f)
            return;
        foreach (var agent in agents)
        {
            if (agent is not null)
                agent.nextVelocity = ChooseVelocity(agent, timeStep);
        }

        foreach (var agent in agents)
        {
            if (agent is null)
                continue;
            agent.velocity = agent.nextVelocity;
            agent.position += agent.velocity * timeStep;
        }

        globalTime += timeStep;
    }

    private Vector2 ChooseVelocity(CrowdAgent agent, float timeStep)
    {
        constraints.Clear();
        AddObstacleConstraints(agent);
        FindNeighbours(agent);
        foreach (var (_, other) in neighbours)
            constraints.Add(AvoidanceConstraint(agent, other, timeStep));
        return Solve(agent.preferredVelocity, agent.settings.maxSpeed);
    }

    /// <summary>The velocity nearest <paramref name="preferred"/> within the speed limit meeting every constraint, by repeated projection.</summary>
    private Vector2 Solve(Vector2 preferred, float maxSpeed)
    {
        var velocity = ClampLength(preferred, maxSpeed);
        for (var pass = 0; pass < ProjectionPasses; pass++)
        {
            var violated = false;
            foreach (var (normal, offset) in constraints)
            {
                var along = Vector2.Dot(velocity, normal);
                if (along >= offset - 1e-6f)
                    continue;
                velocity += (offset - along) * normal;
                violated = true;
            }

            velocity = ClampLength(velocity, maxSpeed);
            if (!violated)
                break;
        }

        return velocity;
    }

    private void FindNeighbours(CrowdAgent agent)
    {
        neighbours.Clear();
        var range = agent.settings.neighborDist * agent.settings.neighborDist;
        foreach (var other in agents)
        {
            if (other is null || other == agent)
                continue;
            var distanceSquared = Vector2.DistanceSquared(agent.position, other.position);
            if (distanceSquared < range)
                neighbours.Add((distanceSquared, other));
        }

        neighbours.Sort((a, b) => a.distanceSquared.CompareTo(b.distanceSquared));
        if (neighbours.Count > agent.settings.maxNeighbors)
            neighbours.RemoveRange(agent.settings.maxNeighbors, neighbours.Count - agent.settings.maxNeighbors);
    }

    /// <summary>
    /// The half-plane of velocities that keeps the pair clear for the time horizon, moved by half the smallest
    /// correction (the other agent takes the other half): (normal, offset) with velocity · normal ≥ offset.
    /// </summary>
    private static (Vector2 normal, float offset) AvoidanceConstraint(CrowdAgent agent, CrowdAgent other, float timeStep)
    {
        var relativePosition = other.position - agent.position;
        var relativeVelocity = agent.velocity - other.velocity;
        var distanceSquared = relativePosition.LengthSquared();
        var combinedRadius = agent.settings.radius + other.settings.radius;
        var combinedRadiusSquared = combinedRadius * combinedRadius;
        Vector2 direction, correction;

        if (distanceSquared > combinedRadiusSquared)
        {
            var inverseHorizon = 1f / agent.settings.timeHorizon;
            var w = relativeVelocity - inverseHorizon * relativePosition;
            var wLengthSquared = w.LengthSquared();
            var dot = Vector2.Dot(w, relativePosition);
            if (dot < 0f && dot * dot > combinedRadiusSquared * wLengthSquared)
            {
                // Nearest the cut-off circle of the obstacle cone.
                var wLength = MathF.Sqrt(wLengthSquared);
                var unitW = w / wLength;
                direction = new Vector2(unitW.Y, -unitW.X);
                correction = (combinedRadius * inverseHorizon - wLength) * unitW;
            }
            else
            {
                // Nearest one of the cone's legs.
                var leg = MathF.Sqrt(distanceSquared - combinedRadiusSquared);
                direction = Cross(relativePosition, w) > 0f
                    ? new Vector2(relativePosition.X * leg - relativePosition.Y * combinedRadius,
                        relativePosition.X * combinedRadius + relativePosition.Y * leg) / distanceSquared
                    : -new Vector2(relativePosition.X * leg + relativePosition.Y * combinedRadius,
                        -relativePosition.X * combinedRadius + relativePosition.Y * leg) / distanceSquared;
                correction = Vector2.Dot(relativeVelocity, direction) * direction - relativeVelocity;
            }
        }
        else
        {
            // Already overlapping: get apart within this step.
            var inverseStep = 1f / timeStep;
            var w = relativeVelocity - inverseStep * relativePosition;
            var wLength = w.Length();
            var unitW = wLength > 0f ? w / wLength : new Vector2(1f, 0f);
            direction = new Vector2(unitW.Y, -unitW.X);
            correction = (combinedRadius * inverseStep - wLength) * unitW;
        }

        var point = agent.velocity + 0.5f * correction;
        var normal = new Vector2(-direction.Y, direction.X);
        return (normal, Vector2.Dot(point, normal));
    }

    /// <summary>Each obstacle edge in reach forbids closing in on it faster than the gap closes within the obstacle horizon.</summary>
    private void AddObstacleConstraints(CrowdAgent agent)
    {
        var settings = agent.settings;
        var reach = settings.radius + settings.maxSpeed * settings.timeHorizonObst;
        foreach (var polygon in obstacles)
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                var closest = ClosestOnSegment(agent.position, polygon[i], polygon[(i + 1) % polygon.Length]);
                var away = agent.position - closest;
                var distance = away.Length();
                if (distance >= reach || distance <= 1e-6f)
                    continue;
                var normal = away / distance;
                constraints.Add((normal, -(distance - settings.radius) / settings.timeHorizonObst));
            }
        }
    }

    private static Vector2 ClosestOnSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f)
            return a;
        return a + ab * Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 ClampLength(Vector2 value, float max)
    {
        var lengthSquared = value.LengthSquared();
        return lengthSquared > max * max ? value * (max / MathF.Sqrt(lengthSquared)) : value;
    }
}
