using System.Numerics;

namespace Engine.Crowd;

/// <summary>One agent of the crowd: a disc moving in the plane, wanting its preferred velocity.</summary>
public sealed class CrowdAgent
{
    internal CrowdAgent(int id, Vector2 position, CrowdAgentSettings settings)
    {
        this.id = id;
        this.position = position;
        this.settings = settings;
    }

    public int id { get; }

    public Vector2 position { get; set; }

    /// <summary>The velocity the agent moves at after the last step.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>The velocity the agent would take were nothing in its way.</summary>
    public Vector2 preferredVelocity { get; set; }

    public CrowdAgentSettings settings { get; set; }

    /// <summary>The velocity chosen in the step under way; set for every agent before any moves.</summary>
    internal Vector2 nextVelocity { get; set; }
}
