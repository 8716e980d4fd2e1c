using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>The launcher's language service.</summary>
// Stand-in until the launcher localisation: English until the stored and device languages are read.
public class LocalizationProxy
{
    private const string LanguageResource = "Language";
    private const string FallbackLanguage = "en";

    public static LocalizationProxy Instance { get; } = new();

    /// <summary>The language code that the translation service starts with.</summary>
    public string GetSystemLanguageName() => "en";

    /// <summary>The name of the current language.</summary>
    public string GetLanguageName() => GetSystemLanguageName();

    /// <summary>
    /// The launcher text with that number in the current language, else in English, from the packaged "Language"
    /// resource (language, then number, then text); "" when the resource or the number is missing.
    /// </summary>
    public string GetInnerLanguage(int langId)
    {
        var table = ReadTable();
        if (table is null)
            return "";
        var key = langId.ToString(CultureInfo.InvariantCulture);
        return TextIn(table, GetLanguageName(), key) ?? TextIn(table, FallbackLanguage, key) ?? "";
    }

    private static string? TextIn(JsonObject table, string language, string key) =>
        table[language] is JsonObject texts && texts[key] is JsonValue text && text.TryGetValue<string>(out var value) ? value : null;

    private static JsonObject? ReadTable()
    {
        var text = Resources.LoadText(LanguageResource);
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error("Language 解析失败: " + e.Message);
            return null;
        }
    }
}
