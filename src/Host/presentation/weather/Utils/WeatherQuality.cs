namespace WeathSystem;

/// <summary>The graphics level the weather effects pick their particle budgets by.</summary>
public static class WeatherQuality
{
    /// <summary>The camera manager's level; High, the manager's own default, while no manager exists.</summary>
    public static SceneCameraManager.GameQualityEnum Current =>
        SceneCameraManager.Instance?.GameQuality ?? SceneCameraManager.GameQualityEnum.High;
}
