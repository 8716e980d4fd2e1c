namespace Engine.Navigation;

/// <summary>The handle of mesh data added to the navigation system; the default handle names nothing.</summary>
public readonly record struct NavMeshDataInstance(int id)
{
    public bool valid => id > 0 && NavMesh.IsAdded(this);

    public void Remove() => NavMesh.RemoveNavMeshData(this);
}
