namespace Vey.HUD;

/// <summary>The fill of an HP bar: blue or red; any other value draws the background only.</summary>
public enum HUDHpType
{
    None = 0,
    SmallBlueHp = 1,
    SmallRedHp = 2,
}
