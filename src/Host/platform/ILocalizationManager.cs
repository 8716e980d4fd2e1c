namespace SDK.ILocalization;

/// <summary>The text translation service.</summary>
// Stand-in until the translation service wrapper: the service is not started.
public static class ILocalizationManager
{
    public static void Init(string language)
    {
    }
}
