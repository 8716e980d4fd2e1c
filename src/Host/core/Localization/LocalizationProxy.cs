/// <summary>The launcher's language service.</summary>
// Stand-in until the launcher localisation: English until the stored and device languages are read.
public class LocalizationProxy
{
    public static LocalizationProxy Instance { get; } = new();

    /// <summary>The language code that the translation service starts with.</summary>
    public string GetSystemLanguageName() => "en";

    /// <summary>The name of the current language.</summary>
    public string GetLanguageName() => GetSystemLanguageName();
}
