namespace Vey.HUD;

/// <summary>A floating combat number or word: a title that lives a fixed time from when it was shown.</summary>
public class HUDJumpWorldTitle : HUDTitle
{
    /// <summary>The engine's time in seconds when the item was shown.</summary>
    public float BeginTime;
    public JumpWorldType JPType;
}
