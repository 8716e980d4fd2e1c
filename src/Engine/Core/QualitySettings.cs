namespace Engine;

/// <summary>Quality levels kept as values for the renderer to read.</summary>
public static class QualitySettings
{
    private static int level = DefaultLevel;

    public const int DefaultLevel = 2;

    public static string[] names { get; } = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public static int vSyncCount { get; set; } = 1;

    public static int antiAliasing { get; set; }

    public static int GetQualityLevel() => level;

    /// <summary>Selects a level by index, clamped to the known levels.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) =>
        level = Math.Clamp(index, 0, names.Length - 1);

    internal static void Reset()
    {
        level = DefaultLevel;
        vSyncCount = 1;
        antiAliasing = 0;
    }
}
