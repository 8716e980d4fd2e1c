namespace SDK.BaseCore;

/// <summary>The analytics services an event goes to, as bits; callers pass their sum, 7 for all three.</summary>
[Flags]
public enum LogEventChannel
{
    None = 0,
    Facebook = 1,
    Firebase = 2,
    AppsFlyer = 4,
}
