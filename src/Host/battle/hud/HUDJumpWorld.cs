using Engine;

namespace Vey.HUD;

/// <summary>
/// The floating items of one entity. Per kind it keeps a window of <see cref="disTime"/> seconds, opened by the first item,
/// and counts the items asked for while it is open; the spacing per counted item is 0, so every item sits at the offset given.
/// </summary>
public class HUDJumpWorld
{
    private const JumpWorldType FirstKind = JumpWorldType.Damage;
    private const JumpWorldType LastKind = JumpWorldType.SuperSkill;

    public float disTime = 1f;
    public int eneityId;
    public Dictionary<JumpWorldType, int> jumpQueue = new();
    public Dictionary<JumpWorldType, float> jumpTimes = new();
    public JumpWorldContext worldContext;
    public int maxCount = 30;

    public HUDJumpWorld(JumpWorldContext context, int entityId)
    {
        worldContext = context;
        eneityId = entityId;
        for (var kind = FirstKind; kind <= LastKind; kind++)
        {
            jumpQueue[kind] = 0;
            jumpTimes[kind] = 0f;
        }
    }

    public void TryShowJumpWorld(JumpWorldType kind, Transform? target, int number, float offsetY)
    {
        var count = 0;
        if (jumpTimes.TryGetValue(kind, out var left))
        {
            if (left <= 0f)
                jumpTimes[kind] = disTime;
            count = Math.Min(jumpQueue[kind] + 1, maxCount);
            jumpQueue[kind] = count;
        }
        ShowJumpWorld(kind, target, number, offsetY + GetOffDelY(kind, count));
    }

    public void ShowJumpWorld(JumpWorldType kind, Transform? target, int number, float offsetY) =>
        worldContext.ShowJumpWorld(kind, target, number, offsetY);

    /// <summary>The extra height of the <paramref name="index"/>-th item of a window: none.</summary>
    public float GetOffDelY(JumpWorldType kind, int index) => 0f;

    /// <summary>Counts the open windows down; a window that runs out resets its count.</summary>
    public void Update()
    {
        var elapsed = Time.deltaTime;
        for (var kind = FirstKind; kind <= LastKind; kind++)
        {
            var left = jumpTimes[kind];
            if (left <= 0f)
                continue;
            left -= elapsed;
            jumpTimes[kind] = left;
            if (left <= 0f)
                jumpQueue[kind] = 0;
        }
    }

    public void Release()
    {
        jumpQueue.Clear();
        jumpTimes.Clear();
    }
}
