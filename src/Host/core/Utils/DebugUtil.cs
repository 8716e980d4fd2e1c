using Engine;
using WaterSystem;
using World;

/// <summary>Developer switches for tree shadows and water; nothing is saved.</summary>
public static class DebugUtil
{
    internal static bool _treeShadow = true;
    internal static bool _waterShow = true;

    /// <summary>Flips tree shadows on the active pipeline settings and on the first active world renderer.</summary>
    public static void SwitchTreeShadow()
    {
        _treeShadow = !_treeShadow;
        foreach (var setting in SceneObject.FindObjectsOfType<PipelineAssetSetting>())
            setting.SetShadow(_treeShadow);
        SceneObject.FindFirstObjectOfType<BigWorldRender>()?.SetShadowCasterPassEnable(_treeShadow);
    }

    /// <summary>Flips every water component of the loaded scenes, those on inactive objects too.</summary>
    public static void SwitchWater()
    {
        _waterShow = !_waterShow;
        foreach (var water in SceneObject.FindObjectsOfType<Water>(includeInactive: true))
            water.enabled = _waterShow;
    }
}
