/// <summary>The text translation service.</summary>
// Completed with the platform services.
public static class ILocalizationManager
{
    public static void Init(string language)
    {
    }
}
