using System.Numerics;
using Engine;

namespace Vey.HUD;

/// <summary>
/// A HUD context's quads as one dynamic engine mesh with one material. The vertex lists only grow, spare quads at the tail
/// collapse onto the last real vertex, and the indices are rewritten only when the capacity changes, so a steady frame
/// allocates nothing.
/// </summary>
public class HUDRenderMesh
{
    public const string MeshName = "hud_mesh";
    private const int MaxUInt16Vertices = 65535;

    public Mesh? RealMesh;
    public Material? RealMaterial;
    public BetterList<Vector3> Verts = new();

    /// <summary>The second texture coordinate: each corner's scaled pixel offset.</summary>
    public BetterList<Vector2> Offset = new();
    public BetterList<Vector2> Uvs = new();
    public BetterList<Color32> Cols = new();
    public BetterList<int> Indices = new();

    /// <summary>The quad list; holds empty slots after an erase until the next compaction.</summary>
    public BetterList<HUDVertexInfo?> SpriteVertex = new();
    public bool m_dirty;
    public bool m_haveNullVertex;
    public int AtlasId;

    public bool MeshDirty
    {
        get => m_dirty;
        set => m_dirty = value;
    }

    public void Init(Texture? texture, Shader? shader)
    {
        if (shader is null)
        {
            Log.Warning("HUD mesh: no HUD shader is set; the mesh is not drawn");
            return;
        }
        RealMaterial = new Material(shader);
        RealMaterial.SetTexture(Material.MainTextureProperty, texture);
    }

    /// <summary>Adds the quad unless it is in the list already.</summary>
    public void PushHUDVertex(HUDVertexInfo vertex)
    {
        if (Holds(vertex))
            return;
        m_dirty = true;
        vertex.Index = SpriteVertex.size;
        SpriteVertex.Add(vertex);
    }

    /// <summary>Empties the quad's slot until the next compaction; a quad not in the list is left alone.</summary>
    public void EraseHUDVertex(HUDVertexInfo vertex)
    {
        if (!Holds(vertex))
            return;
        m_dirty = true;
        m_haveNullVertex = true;
        SpriteVertex[vertex.Index] = null;
        vertex.Index = -1;
    }

    /// <summary>Once per frame: rebuilds and uploads when something changed.</summary>
    public void UpdateLogic()
    {
        if (!m_dirty)
            return;
        m_dirty = false;
        if (m_haveNullVertex)
        {
            m_haveNullVertex = false;
            ClearNullItem();
        }
        UpdateMesh();
    }

    /// <summary>Moves the quads down over the empty slots in order, renumbering them.</summary>
    public void ClearNullItem()
    {
        var kept = 0;
        for (var i = 0; i < SpriteVertex.size; i++)
        {
            if (SpriteVertex[i] is not { } vertex)
                continue;
            vertex.Index = kept;
            SpriteVertex[kept++] = vertex;
        }
        for (var i = kept; i < SpriteVertex.size; i++)
            SpriteVertex[i] = null;
        SpriteVertex.size = kept;
    }

    public void UpdateMesh()
    {
        var previousSize = Verts.size;
        FillVertex();
        var count = Verts.size;
        var capacity = Verts.buffer!.Length;
        if (count >= 1 && count < capacity)
            CollapseTail(count, capacity);
        Verts.size = Offset.size = Uvs.size = Cols.size = capacity;
        if (previousSize != capacity)
            RebuildIndices(count);
        PrepareEngineMesh(previousSize != capacity);
        if (RealMesh is not null && SpriteVertex.size > 0)
            Upload();
    }

    public void PrepareWrite(int count)
    {
        Verts.CleanPreWrite(count);
        Offset.CleanPreWrite(count);
        Uvs.CleanPreWrite(count);
        Cols.CleanPreWrite(count);
    }

    /// <summary>Four vertices a quad, corners in the order RU, RD, LD, LU.</summary>
    public void FillVertex()
    {
        PrepareWrite(4 * SpriteVertex.size);
        for (var i = 0; i < SpriteVertex.size; i++)
        {
            var quad = SpriteVertex[i]!;
            AddCorner(quad, quad.uv2RU, quad.uvRU, quad.clrRU);
            AddCorner(quad, quad.uv2RD, quad.uvRD, quad.clrRD);
            AddCorner(quad, quad.uv2LD, quad.uvLD, quad.clrLD);
            AddCorner(quad, quad.uv2LU, quad.uvLU, quad.clrLU);
        }
    }

    /// <summary>Two triangles a quad (RU-RD-LD, LD-LU-RU); the rest of the storage points at the last vertex.</summary>
    public void RebuildIndices(int vertexCount)
    {
        var written = vertexCount / 4 * 6;
        Indices.CleanPreWrite(written);
        var indices = Indices.buffer!;
        for (var k = 0; k + 3 < vertexCount; k += 4)
        {
            var at = k / 4 * 6;
            indices[at] = k;
            indices[at + 1] = k + 1;
            indices[at + 2] = k + 2;
            indices[at + 3] = k + 2;
            indices[at + 4] = k + 3;
            indices[at + 5] = k;
        }
        Array.Fill(indices, vertexCount - 1, written, indices.Length - written);
        Indices.size = written;
    }

    public void Release()
    {
        EngineObject.Destroy(RealMesh);
        EngineObject.Destroy(RealMaterial);
        RealMesh = null;
        RealMaterial = null;
        Verts.Release();
        Offset.Release();
        Uvs.Release();
        Cols.Release();
        Indices.Release();
        SpriteVertex.Release();
    }

    private bool Holds(HUDVertexInfo vertex) =>
        vertex.Index >= 0 && vertex.Index < SpriteVertex.size && SpriteVertex[vertex.Index] is not null;

    private void AddCorner(HUDVertexInfo quad, Vector2 corner, Vector2 uv, Color32 color)
    {
        Verts.Add(quad.WorldPos);
        Offset.Add(quad.Move + (corner + quad.Offset) * quad.Scale);
        Uvs.Add(uv);
        Cols.Add(color);
    }

    /// <summary>Spare quads at the tail become copies of the last real vertex, so they draw nothing.</summary>
    private void CollapseTail(int count, int capacity)
    {
        var last = count - 1;
        Array.Fill(Verts.buffer!, Verts[last], count, capacity - count);
        Array.Fill(Offset.buffer!, Offset[last], count, capacity - count);
        Array.Fill(Uvs.buffer!, Uvs[last], count, capacity - count);
        Array.Fill(Cols.buffer!, Cols[last], count, capacity - count);
    }

    /// <summary>Creates the engine mesh on first use; clears it when its size no longer matches or nothing is left to draw.</summary>
    private void PrepareEngineMesh(bool capacityChanged)
    {
        if (RealMesh is null)
        {
            RealMesh = new Mesh { name = MeshName, hideFlags = HideFlags.DontSave };
            RealMesh.MarkDynamic();
            m_dirty = true;
            return;
        }
        if (!capacityChanged && RealMesh.vertexCount == Verts.size && SpriteVertex.size > 0)
            return;
        RealMesh.Clear();
        m_dirty = true;
    }

    private void Upload()
    {
        var mesh = RealMesh!;
        var count = Verts.size;
        if (count > MaxUInt16Vertices && mesh.indexFormat == IndexFormat.UInt16)
            mesh.indexFormat = IndexFormat.UInt32;
        mesh.SetVertices(Verts.buffer!, 0, count);
        mesh.SetUVs(0, Uvs.buffer!, 0, count);
        mesh.SetUVs(1, Offset.buffer!, 0, count);
        mesh.SetColors(Cols.buffer!, 0, count);
        mesh.SetTriangles(Indices.buffer!, 0, Indices.buffer!.Length, 0, calculateBounds: false);
    }
}
