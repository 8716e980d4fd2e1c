namespace Engine;

/// <summary>One draw a culling callback asks for: instances of a batch (their indices in the visible list) with a mesh and material.</summary>
public struct BatchDrawCommand
{
    public int visibleOffset;
    public int visibleCount;
    public BatchID batchID;
    public BatchMaterialID materialID;
    public BatchMeshID meshID;
    public ushort submeshIndex;
    public ushort splitVisibilityMask;
    public int flags;
    public int sortingPosition;
}
