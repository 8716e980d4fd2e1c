using Engine;

/// <summary>
/// Platform queries with the fixed answers of a build. The desktop host answers as the Android build does; tests may
/// set another <see cref="Profile"/>.
/// </summary>
public static class PlatformUtils
{
    public static PlatformProfile Profile { get; set; } = PlatformProfile.Android;

    public static bool IsAndroidPlatform() => Profile is PlatformProfile.Android or PlatformProfile.Editor;

    public static bool IsIOSPlatform() => Profile == PlatformProfile.iOS;

    public static bool IsEditor() => Profile == PlatformProfile.Editor;

    /// <summary>Always false: there is no simulated asset database, the editor profile included.</summary>
    public static bool IsSimulateAssetBundleInEditor() => false;

    public static string GetPlatformName() => Profile switch
    {
        PlatformProfile.Android or PlatformProfile.Editor => "android",
        PlatformProfile.iOS => "ios",
        _ => "other",
    };

    public static string GetStreamingAssetsUrl(string fileName) => string.Format("{0}/{1}", Application.streamingAssetsPath, fileName);

    public static string GetStreamingAssetsOrCacheUrl(string fileName) => GetStreamingAssetsUrl(fileName);
}
