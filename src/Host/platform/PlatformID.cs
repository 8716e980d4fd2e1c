namespace SDK.BaseCore;

/// <summary>The store platform the native layer reports; the purchase flow picks its store by it.</summary>
public enum PlatformID
{
    UnKnown = 0,
    Google = 1,
    AppStore = 2,
}
