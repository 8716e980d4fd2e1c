namespace Engine;

/// <summary>Quality levels kept as values for the renderer to read.</summary>
public static class QualitySettings
{
    private static readonly Dictionary<int, RenderPipelineAsset> pipelineAssets = new();
    private static int level = DefaultLevel;

    public const int DefaultLevel = 2;

    public static string[] names { get; } = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];

    public static int vSyncCount { get; set; } = 1;

    public static int antiAliasing { get; set; }

    /// <summary>The most detailed level of detail drawn: 0 allows all, 1 skips the finest, and so on.</summary>
    public static int maximumLODLevel { get; set; }

    /// <summary>Scales the distances at which levels of detail switch; above 1 keeps detail further away.</summary>
    public static float lodBias { get; set; } = 1f;

    public static int GetQualityLevel() => level;

    /// <summary>Selects a level by index, clamped to the known levels.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) =>
        level = Math.Clamp(index, 0, names.Length - 1);

    /// <summary>The pipeline asset of a level: the one set for it, else the active one.</summary>
    public static RenderPipelineAsset GetPipelineAssetAt(int index) =>
        pipelineAssets.TryGetValue(index, out var asset) ? asset : RenderPipeline.activeAsset;

    /// <summary>Gives a level its own pipeline asset; null returns it to the active one.</summary>
    public static void SetPipelineAssetAt(int index, RenderPipelineAsset? asset)
    {
        if (asset is null)
            pipelineAssets.Remove(index);
        else
            pipelineAssets[index] = asset;
    }

    internal static void Reset()
    {
        pipelineAssets.Clear();
        level = DefaultLevel;
        vSyncCount = 1;
        antiAliasing = 0;
        maximumLODLevel = 0;
        lodBias = 1f;
    }
}
