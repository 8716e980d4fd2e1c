using Engine;

namespace Vey.HUD;

/// <summary>HP bars: a background quad with a fill whose width follows the HP rate, visible for 1.5 s after each show.</summary>
public class HpContext : BaseContext
{
    public const float ShowTitleTime = 1.5f;

    /// <summary>A hidden bar under the entity id; an id that has a bar keeps it, with a warning.</summary>
    public void CreateHpTitle(HUDHpType type, int entityId, float offsetY, Transform? target)
    {
        if (m_titles.ContainsKey(entityId))
        {
            Log.Warning($"HUD: entity {entityId} has an HP bar already; the existing bar is kept");
            return;
        }
        var title = new HUDTitle
        {
            HpRate = 1f,
            TitleId = entityId,
            OffsetY = offsetY,
            FollowTarget = target,
        };
        PushSprite(title, type);
        m_titles.Add(entityId, title);
    }

    /// <summary>Shows the bar for 1.5 s, or hides it at once.</summary>
    public void ShowHpTitle(int titleId, bool show)
    {
        if (!m_titles.TryGetValue(titleId, out var title))
            return;
        title.Show = show;
        if (show)
            title.ShowTime = ShowTitleTime;
        else
            EraseVertices(title);
    }

    /// <summary>Narrows the fill from the right to the rate of the full fill width; the rate is not clamped.</summary>
    public void SetHpRate(int titleId, float rate)
    {
        if (!m_titles.TryGetValue(titleId, out var title) || title.BloodVertex is not { } fill)
            return;
        title.HpRate = rate;
        var width = (int)((float)(title.Width * rate) + 0.5f);
        RefreshVertex(fill, fill.SpriteId, width, title.Height);
        fill.Offset = new System.Numerics.Vector2(-(title.Width / 2), 0f);
    }

    /// <summary>Counts the visible bars down and hides the expired ones.</summary>
    public void RefreshAllTitles()
    {
        var elapsed = Time.deltaTime;
        for (var i = 0; i < m_titles.Count; i++)
        {
            var title = m_titles.GetAt(i).Value;
            if (!title.Show)
                continue;
            title.ShowTime -= elapsed;
            if (title.ShowTime >= 0f)
                continue;
            title.Show = false;
            EraseVertices(title);
        }
    }

    /// <summary>The background quad, then the fill (red, blue, or none) drawn over it.</summary>
    public void PushSprite(HUDTitle title, HUDHpType type)
    {
        var manager = m_atlasContext?.AtlasManager;
        if (manager is null)
            return;
        var background = manager.BloodBk;
        var fill = type switch
        {
            HUDHpType.SmallRedHp => manager.BloodRed,
            HUDHpType.SmallBlueHp => manager.BloodBlue,
            _ => default,
        };
        var backgroundQuad = new HUDVertexInfo();
        var fillQuad = new HUDVertexInfo();
        RefreshVertex(backgroundQuad, background.SpriteId, background.Width, background.Height);
        RefreshVertex(fillQuad, fill.SpriteId, fill.Width, fill.Height);
        title.VertexList.Add(backgroundQuad);
        title.VertexList.Add(fillQuad);
        title.BloodVertex = fillQuad;
        title.Width = fill.Width;
        title.Height = fill.Height;
        fillQuad.SpriteId = fill.SpriteId;
    }

    public override void UpdateMesh()
    {
        RefreshAllTitles();
        base.UpdateMesh();
        if (m_mesh is { MeshDirty: true })
            UIBattleRenderPassFeature.UIBattleHudPass.HpMesh = m_mesh;
    }
}
