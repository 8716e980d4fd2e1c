namespace WeathSystem;

/// <summary>The wind presets in list order.</summary>
public enum WINDSTATE
{
    CalmWind = 0,
    GaleWind = 1,
    FierceWInd = 2,
    Typhoon = 3,
}
