using System.Numerics;
using Engine;

namespace Vey.HUD;

/// <summary>One HUD element following a target in the scene, drawn as one or more atlas quads.</summary>
public class HUDTitle
{
    /// <summary>Before the first update the point followed when there is no target; after it the anchor in the GUI camera's world space.</summary>
    public Vector3 WorldPos;

    /// <summary>The projected point: x, y in pixels, z the depth in front of the battle camera.</summary>
    public Vector3 ScreenPos;

    /// <summary>World units added to the target's height before projection.</summary>
    public float OffsetY;
    public float OffsetX;
    public Transform? FollowTarget;
    public BetterList<HUDVertexInfo> VertexList = new();

    /// <summary>The fill quad of an HP bar.</summary>
    public HUDVertexInfo? BloodVertex;
    public bool Show;
    public float HpRate;
    public int TitleId = -1;

    /// <summary>Full size of an HP bar's fill in pixels.</summary>
    public int Width;
    public int Height;

    /// <summary>HP bar: time left visible; floating word: its lifetime.</summary>
    public float ShowTime;

    // The scene point last projected: the target's position while it lives, so a title whose target is destroyed stays
    // where the target was rather than being projected from its own GUI-space anchor.
    private Vector3 scenePoint;
    private bool hasScenePoint;

    public void Reset()
    {
        VertexList.ClearAnSetNull();
        hasScenePoint = false;
    }

    /// <summary>The scene point to project: the target's position, else the last one it had, else <see cref="WorldPos"/> as first given.</summary>
    public Vector3 SourcePoint()
    {
        if (FollowTarget.IsAlive())
        {
            scenePoint = FollowTarget!.position;
            hasScenePoint = true;
        }
        else if (!hasScenePoint)
        {
            scenePoint = WorldPos;
            hasScenePoint = true;
        }
        return scenePoint;
    }
}
