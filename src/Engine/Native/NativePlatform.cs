namespace Engine.Native;

/// <summary>The device's native side: the app's current activity, absent when the app runs without one.</summary>
public static class NativePlatform
{
    private static volatile INativeActivity? activity;

    public static INativeActivity? currentActivity
    {
        get => activity;
        set => activity = value;
    }
}
