namespace Engine.Crowd;

/// <summary>
/// How an agent avoids: it looks for at most <paramref name="maxNeighbors"/> others within <paramref name="neighborDist"/>,
/// keeps clear of them for <paramref name="timeHorizon"/> seconds and of obstacles for <paramref name="timeHorizonObst"/>,
/// is a disc of <paramref name="radius"/> and never moves faster than <paramref name="maxSpeed"/>.
/// </summary>
public readonly record struct CrowdAgentSettings(float neighborDist, int maxNeighbors, float timeHorizon, float timeHorizonObst,
    float radius, float maxSpeed)
{
    public static CrowdAgentSettings Default => new(15f, 10, 5f, 5f, 0.5f, 2f);
}
