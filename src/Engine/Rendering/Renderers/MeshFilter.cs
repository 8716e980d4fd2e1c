namespace Engine;

/// <summary>
/// The mesh a <see cref="MeshRenderer"/> draws. Reading <see cref="mesh"/> first copies the shared mesh into one this filter
/// owns and destroys with itself; <see cref="sharedMesh"/> stays the asset.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private Mesh? instance;

    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            if (value != instance)
                DropInstance();
            shared = value;
        }
    }

    /// <summary>This filter's own copy of the mesh, made on first read (an empty one when it has none).</summary>
    public Mesh mesh
    {
        get
        {
            if (instance.IsAlive())
                return instance!;
            instance = shared is null ? new Mesh() : EngineObject.Instantiate(shared);
            instance.name = (shared?.name ?? "") + " Instance";
            shared = instance;
            return instance;
        }
        set => sharedMesh = value;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        instance = null;
    }

    protected override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        DropInstance();
    }

    private void DropInstance()
    {
        EngineObject.DestroyImmediate(instance);
        instance = null;
    }
}
