namespace Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached: the path ends as near it as the mesh allows.</summary>
    PathPartial = 1,
    PathInvalid = 2,
}
