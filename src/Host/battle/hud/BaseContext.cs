using System.Numerics;
using Engine;

namespace Vey.HUD;

/// <summary>What both HUD contexts share: the titles by id in the order they were added, one render mesh and the atlas.</summary>
public class BaseContext
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    public AtlasContext? m_atlasContext;
    public HUDRenderMesh? m_mesh;
    public OrderedDictionary<int, HUDTitle> m_titles = new(10);

    public virtual void Init(AtlasContext atlasContext)
    {
        m_titles = new OrderedDictionary<int, HUDTitle>(10);
        m_atlasContext = atlasContext;
        m_mesh = new HUDRenderMesh();
        m_mesh.Init(atlasContext.AtlasTex, atlasContext.AtlasShader);
    }

    public virtual void Release()
    {
        m_atlasContext = null;
        m_mesh?.Release();
        m_mesh = null;
        m_titles.Clear();
    }

    /// <summary>Puts the visible titles' quads into the mesh, moves the titles onto their targets and lets the mesh rebuild.</summary>
    public virtual void UpdateMesh()
    {
        UpdateVertex();
        UpdateTitlePos();
        m_mesh?.UpdateLogic();
    }

    public OrderedDictionary<int, HUDTitle> GetTitles() => m_titles;

    /// <summary>Centres the quad horizontally on its anchor.</summary>
    public static void AlignCenter(HUDVertexInfo vertex) => vertex.Offset = new Vector2(-(vertex.Width / 2), 0f);

    /// <summary>
    /// Sets the quad up from an atlas sprite at the size given (below 0: the sprite's own); a sprite id that names no sprite
    /// leaves the quad as it was.
    /// </summary>
    public void RefreshVertex(HUDVertexInfo vertex, int spriteId, int width, int height)
    {
        if (m_atlasContext?.GetSpriteByID(spriteId) is not { } sprite)
            return;
        vertex.WorldPos = Vector3.Zero;
        vertex.ScreenPos = Vector2.Zero;
        var outer = sprite.outer;
        if (width < 0)
            width = (int)(outer.width + 0.5f);
        if (height < 0)
            height = (int)(outer.height + 0.5f);
        vertex.Width = width + m_atlasContext.TextureOffX;
        vertex.Height = height;
        var uv = m_atlasContext.GetAtlasByID(sprite.m_nAtlasID) is { } atlas
            ? AtlasContext.ConvertToTexCoords(outer, atlas.m_nTexWidth, atlas.m_nTexHeight)
            : outer;
        vertex.uv2RU = new Vector2(width, 0f);
        vertex.uv2RD = new Vector2(width, height);
        vertex.uv2LD = new Vector2(0f, height);
        vertex.uv2LU = Vector2.Zero;
        vertex.uvRU = new Vector2(uv.x + uv.width, uv.y);
        vertex.uvRD = new Vector2(uv.x + uv.width, uv.y + uv.height);
        vertex.uvLD = new Vector2(uv.x, uv.y + uv.height);
        vertex.uvLU = new Vector2(uv.x, uv.y);
        vertex.SetColor(White);
        AlignCenter(vertex);
    }

    /// <summary>Pushes every quad of every visible title into the mesh; quads already there stay.</summary>
    public void UpdateVertex()
    {
        if (m_mesh is null)
            return;
        for (var i = 0; i < m_titles.Count; i++)
        {
            var title = m_titles.GetAt(i).Value;
            if (!title.Show)
                continue;
            for (var q = 0; q < title.VertexList.size; q++)
                m_mesh.PushHUDVertex(title.VertexList[q]);
        }
    }

    /// <summary>Moves every visible title onto its target; the mesh is marked dirty when any moved. Without the GUI camera nothing moves.</summary>
    public void UpdateTitlePos()
    {
        var guiCamera = HUDBehaviour.GetHUDUICamera();
        if (guiCamera is null || HUDBehaviour.GetHUDMainCamera() is not { } mainCamera)
            return;
        var synced = false;
        for (var i = 0; i < m_titles.Count; i++)
        {
            var title = m_titles.GetAt(i).Value;
            if (!title.Show)
                continue;
            Project(title, mainCamera, guiCamera);
            synced = true;
        }
        if (synced && m_mesh is not null)
            m_mesh.MeshDirty = true;
    }

    /// <summary>Projects the title from the battle camera into the GUI camera's world space, with all its quads.</summary>
    public void SyncPos(HUDTitle title)
    {
        var guiCamera = HUDBehaviour.GetHUDUICamera();
        if (guiCamera is not null && HUDBehaviour.GetHUDMainCamera() is { } mainCamera)
            Project(title, mainCamera, guiCamera);
    }

    /// <summary>Removes every quad of the title from the mesh at once.</summary>
    protected void EraseVertices(HUDTitle title)
    {
        if (m_mesh is null)
            return;
        for (var q = 0; q < title.VertexList.size; q++)
            m_mesh.EraseHUDVertex(title.VertexList[q]);
    }

    private static void Project(HUDTitle title, Camera mainCamera, Camera guiCamera)
    {
        var point = title.SourcePoint();
        var screen = mainCamera.WorldToScreenPoint(new Vector3(point.X + title.OffsetX, point.Y + title.OffsetY, point.Z));
        var anchor = guiCamera.ScreenToWorldPoint(screen);
        title.WorldPos = anchor;
        title.ScreenPos = screen;
        var screenPos = new Vector2(screen.X, screen.Y);
        for (var q = 0; q < title.VertexList.size; q++)
        {
            var vertex = title.VertexList[q];
            vertex.WorldPos = anchor;
            vertex.ScreenPos = screenPos;
        }
    }
}
