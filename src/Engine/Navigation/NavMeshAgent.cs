using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along a path over the navigation mesh: <see cref="SetDestination"/> plans the path and every
/// Update moves the object toward the next corner at <see cref="speed"/>, stopping <see cref="stoppingDistance"/>
/// short of the end.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private NavMeshPath currentPath = new();
    private int nextCorner;

    public float speed { get; set; } = 3.5f;

    public float stoppingDistance { get; set; }

    public bool isStopped { get; set; }

    public int areaMask { get; set; } = NavMesh.AllAreas;

    public Vector3 destination { get; private set; }

    public Vector3 velocity { get; private set; }

    public NavMeshPath path
    {
        get => currentPath;
        set => FollowPath(value);
    }

    public bool hasPath => currentPath.cornerCount > 0 && nextCorner < currentPath.cornerCount;

    public NavMeshPathStatus pathStatus => currentPath.status;

    /// <summary>What is left of the path from the object to its end; infinity without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath)
                return currentPath.cornerCount > 0 ? 0f : float.PositiveInfinity;
            var left = Vector3.Distance(transform.position, currentPath.Corner(nextCorner));
            for (var i = nextCorner; i + 1 < currentPath.cornerCount; i++)
                left += Vector3.Distance(currentPath.Corner(i), currentPath.Corner(i + 1));
            return left;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var planned = new NavMeshPath();
        if (!NavMesh.CalculatePath(transform.position, target, areaMask, planned))
            return false;
        FollowPath(planned);
        return true;
    }

    public bool SetPath(NavMeshPath planned)
    {
        FollowPath(planned);
        return planned.cornerCount > 0;
    }

    public void ResetPath()
    {
        currentPath = new NavMeshPath();
        nextCorner = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at <paramref name="position"/> without walking there; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
        return true;
    }

    protected internal override void Update()
    {
        velocity = Vector3.Zero;
        if (isStopped || !hasPath)
            return;
        if (remainingDistance <= stoppingDistance)
        {
            nextCorner = currentPath.cornerCount;
            return;
        }

        var budget = speed * Time.deltaTime;
        var position = transform.position;
        var start = position;
        while (budget > 0f && nextCorner < currentPath.cornerCount)
        {
            var corner = currentPath.Corner(nextCorner);
            var distance = Vector3.Distance(position, corner);
            if (distance > budget)
            {
                position += (corner - position) * (budget / distance);
                break;
            }

            position = corner;
            budget -= distance;
            nextCorner++;
        }

        transform.position = position;
        if (Time.deltaTime > 0f)
            velocity = (position - start) / Time.deltaTime;
    }

    private void FollowPath(NavMeshPath planned)
    {
        ArgumentNullException.ThrowIfNull(planned);
        currentPath = planned;
        // The first corner is where the path starts: the object is there already.
        nextCorner = planned.cornerCount > 1 ? 1 : 0;
    }
}
