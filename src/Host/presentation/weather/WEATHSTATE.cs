namespace WeathSystem;

/// <summary>The weather presets in list order.</summary>
public enum WEATHSTATE
{
    ClearDay = 0,
    LightRain = 1,
    HeavyRain = 2,
    Thunderstorm = 3,
}
