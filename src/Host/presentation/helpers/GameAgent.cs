using System.Numerics;
using Engine;
using Engine.Crowd;

/// <summary>
/// Mirrors one crowd simulator agent onto its object (simulator x and y to world x and y) and feeds the agent the wanted
/// motion as its preferred velocity. Who creates the agent, sets <see cref="sid"/> and <see cref="normalized"/> and steps the
/// simulator lies outside.
/// </summary>
public class GameAgent : Behaviour
{
    // A tiny random push keeps perfectly symmetric agents from locking each other.
    private const float Perturbation = 0.0001f;

    /// <summary>The simulator agent number; negative for none.</summary>
    public int sid = -1;
    public float speed = 1f;
    public bool isFirst = true;

    /// <summary>The unit direction of the wanted motion.</summary>
    public Vector2 normalized;
    public System.Random m_random = new();

    /// <summary>The z every agent object is placed at.</summary>
    public float commonZValue;

    protected override void Start() => commonZValue = -20f;

    protected override void Update()
    {
        var crowd = CrowdSimulator.Instance;
        if (sid < 0 || !crowd.HasAgent(sid))
            return;
        var position = crowd.GetAgentPosition(sid);
        if (float.IsNaN(position.X))
        {
            position = new Vector2(transform.position.X, transform.position.Y);
            crowd.SetAgentPosition(sid, position);
        }

        transform.position = new Vector3(position, commonZValue);
        isFirst = false;
        crowd.SetAgentPrefVelocity(sid, normalized * speed * Time.deltaTime * 4f + RandomPush());
    }

    private Vector2 RandomPush()
    {
        var angle = m_random.NextSingle() * MathF.Tau;
        var length = m_random.NextSingle() * Perturbation;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    }
}
