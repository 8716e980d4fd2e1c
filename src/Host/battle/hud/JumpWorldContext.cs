using System.Numerics;
using Engine;

namespace Vey.HUD;

/// <summary>
/// Floating combat numbers and words above battle units, each a title that lives <see cref="ShowTime"/> seconds, animated
/// by the HUD's curves, then recycled. Titles and quads come from pools, so a battle allocates nothing per hit.
/// </summary>
public class JumpWorldContext : BaseContext
{
    public const float JumpOffsetY = 2f;
    private const int FirstTitles = 10;
    private const int FirstQuads = 20;

    public Queue<HUDJumpWorldTitle> m_titlePool = new();
    public Queue<HUDVertexInfo> m_vertexPool = new();

    /// <summary>The digits of the number being laid out.</summary>
    public BetterList<int> m_tempNumb = new();

    /// <summary>Ids of the titles to recycle at the end of the frame.</summary>
    public List<int> m_invalidTitleId = new();

    /// <summary>The lifetime of every item in seconds.</summary>
    public float ShowTime;

    /// <summary>The last title id handed out.</summary>
    public int TitleId;

    public static bool IsNumber(JumpWorldType kind) => kind is >= JumpWorldType.Damage and <= JumpWorldType.AngerMinus or JumpWorldType.SuperSkill;

    public override void Init(AtlasContext atlasContext)
    {
        base.Init(atlasContext);
        var lifetime = atlasContext.HUDSetting?.AnimationTime ?? 0f;
        ShowTime = lifetime > 0.01f ? lifetime : 1f;
        for (var i = 0; i < FirstTitles; i++)
            m_titlePool.Enqueue(new HUDJumpWorldTitle());
        for (var i = 0; i < FirstQuads; i++)
            m_vertexPool.Enqueue(new HUDVertexInfo());
    }

    /// <summary>Shows one item above the target; a kind without a sprite config shows nothing and takes no title.</summary>
    public void ShowJumpWorld(JumpWorldType kind, Transform? target, int number, float offsetY)
    {
        if (m_atlasContext is null)
            return;
        m_atlasContext.GetSpriteConfig(kind, out var found);
        if (!found)
            return;
        var title = GetHUDTitle();
        title.TitleId = TitleId;
        title.FollowTarget = target;
        title.BeginTime = Time.time;
        title.OffsetY = offsetY;
        title.OffsetX = 0f;
        title.Show = true;
        title.ShowTime = ShowTime;
        title.JPType = kind;
        PushSprite(title, kind, number);
        m_titles.Add(title.TitleId, title);
    }

    public override void UpdateMesh()
    {
        RefreshAllTitles();
        base.UpdateMesh();
        if (m_mesh is { MeshDirty: true })
            UIBattleRenderPassFeature.UIBattleHudPass.JumpWorldMesh = m_mesh;
        ClearInvalidTitle();
    }

    public override void Release()
    {
        base.Release();
        m_titlePool.Clear();
        m_vertexPool.Clear();
        m_invalidTitleId.Clear();
    }

    public HUDJumpWorldTitle GetHUDTitle()
    {
        TitleId++;
        return m_titlePool.TryDequeue(out var title) ? title : new HUDJumpWorldTitle();
    }

    public HUDVertexInfo GetVertex() => m_vertexPool.TryDequeue(out var vertex) ? vertex : new HUDVertexInfo();

    public void BackHUDTitle(HUDJumpWorldTitle title)
    {
        title.Reset();
        m_titlePool.Enqueue(title);
    }

    public void BackHUDVertex(HUDVertexInfo vertex)
    {
        vertex.Scale = 1f;
        vertex.Index = -1;
        m_vertexPool.Enqueue(vertex);
    }

    public void PushSprite(HUDJumpWorldTitle title, JumpWorldType kind, int number)
    {
        if (IsNumber(kind))
            PushNumberSprite(title, kind, number);
        else
            PushWorldSprite(title, kind);
    }

    /// <summary>The head sprites, then the decimal digits of |number| that have a sprite, centred on the anchor; 0 shows nothing.</summary>
    public void PushNumberSprite(HUDJumpWorldTitle title, JumpWorldType kind, int number)
    {
        if (number == 0 || m_atlasContext is null)
            return;
        var config = m_atlasContext.GetSpriteConfig(kind, out var found);
        if (!found)
            return;
        var sum = PushHeads(title, config);
        if (config.NumberSpriteId is { Count: >= 10 } digitIds)
        {
            Digits(number);
            for (var i = 0; i < m_tempNumb.size; i++)
            {
                var spriteId = digitIds[m_tempNumb[i]];
                if (spriteId != 0)
                    sum += PushQuad(title, spriteId);
            }
        }
        LayOut(title, sum);
    }

    /// <summary>The word's sprite, then its head sprites, centred on the anchor.</summary>
    public void PushWorldSprite(HUDJumpWorldTitle title, JumpWorldType kind)
    {
        if (m_atlasContext is null)
            return;
        var config = m_atlasContext.GetSpriteConfig(kind, out var found);
        if (!found)
            return;
        var sum = PushQuad(title, config.SpriteId);
        sum += PushHeads(title, config);
        LayOut(title, sum);
    }

    /// <summary>Sets the item's alpha, scale and movement from its kind's curves at its age; the scale follows the screen width against 1920 pixels.</summary>
    public void PlayAnimation(HUDJumpWorldTitle title)
    {
        if (m_atlasContext is null)
            return;
        var config = m_atlasContext.GetSpriteConfig(title.JPType, out var found);
        if (!found)
            return;
        var animation = m_atlasContext.GetAnimation(config.AnimationName);
        var age = Time.time - title.BeginTime;
        var alpha = Evaluate(animation.AlphaCurve, age, 1f);
        var scale = Evaluate(animation.ScaleCurve, age, 1f);
        var move = new Vector2(Evaluate(animation.MoveXCurve, age, 0f), Evaluate(animation.MoveYCurve, age, 0f));
        var alphaByte = (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255);
        var factor = scale * 320f * (Screen.width / 1920f);
        for (var q = 0; q < title.VertexList.size; q++)
        {
            var vertex = title.VertexList[q];
            vertex.Move = factor * move;
            vertex.Scale = factor;
            vertex.SetAlpha(alphaByte);
        }
        if (m_mesh is not null)
            m_mesh.MeshDirty = true;
    }

    /// <summary>Expires the items past their lifetime, animates the others and marks every hidden one for recycling.</summary>
    public void RefreshAllTitles()
    {
        var now = Time.time;
        for (var i = 0; i < m_titles.Count; i++)
        {
            var (id, entry) = m_titles.GetAt(i);
            var title = (HUDJumpWorldTitle)entry;
            if (title.Show && title.ShowTime < now - title.BeginTime)
                title.Show = false;
            else if (title.Show)
                PlayAnimation(title);
            if (!title.Show)
                m_invalidTitleId.Add(id);
        }
    }

    /// <summary>Returns the marked items and their quads to the pools, after the mesh was rebuilt this frame.</summary>
    public void ClearInvalidTitle()
    {
        foreach (var id in m_invalidTitleId)
        {
            if (!m_titles.Remove(id, out var entry))
                continue;
            var title = (HUDJumpWorldTitle)entry;
            for (var q = 0; q < title.VertexList.size; q++)
            {
                var vertex = title.VertexList[q];
                m_mesh?.EraseHUDVertex(vertex);
                BackHUDVertex(vertex);
            }
            BackHUDTitle(title);
        }
        m_invalidTitleId.Clear();
    }

    private static float Evaluate(AnimationCurve? curve, float time, float missing) => curve?.Evaluate(time) ?? missing;

    /// <summary>The decimal digits of |number|, most significant first.</summary>
    private void Digits(int number)
    {
        m_tempNumb.Clear();
        var rest = Math.Abs((long)number);
        do
        {
            m_tempNumb.Add((int)(rest % 10));
            rest /= 10;
        }
        while (rest > 0);
        m_tempNumb.Reverse();
    }

    private int PushHeads(HUDJumpWorldTitle title, SpriteConfig config)
    {
        var sum = 0;
        if (config.HeadIDs is not { } heads)
            return sum;
        foreach (var spriteId in heads)
            sum += PushQuad(title, spriteId);
        return sum;
    }

    /// <summary>A pooled quad set up from the sprite at its own size and appended to the title; returns its width.</summary>
    private int PushQuad(HUDJumpWorldTitle title, int spriteId)
    {
        var vertex = GetVertex();
        RefreshVertex(vertex, spriteId, -1, -1);
        title.VertexList.Add(vertex);
        return vertex.Width;
    }

    /// <summary>Places the quads side by side, the whole row centred on the anchor.</summary>
    private static void LayOut(HUDTitle title, int sum)
    {
        var x = -sum / 2;
        for (var q = 0; q < title.VertexList.size; q++)
        {
            var vertex = title.VertexList[q];
            vertex.Offset = new Vector2(x, JumpOffsetY);
            x += vertex.Width;
        }
    }
}
