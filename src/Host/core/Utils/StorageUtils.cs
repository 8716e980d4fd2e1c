using Engine;

namespace Utils;

/// <summary>
/// Persistent settings over the engine's key-value store, keys used exactly as given. An absent or empty key is never
/// written and reads as the default (false for the booleans, which are stored as the integers 1 and 0). Nothing here
/// flushes the store; values reach the disk when the store saves.
/// </summary>
public static class StorageUtils
{
    public static bool HasKey(string? key) => !string.IsNullOrEmpty(key) && PlayerPrefs.HasKey(key);

    public static void SetString(string? key, string? value)
    {
        if (!string.IsNullOrEmpty(key))
            PlayerPrefs.SetString(key, value ?? "");
    }

    public static string GetString(string? key, string defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : PlayerPrefs.GetString(key, defaultValue);

    public static void SetFloat(string? key, float value)
    {
        if (!string.IsNullOrEmpty(key))
            PlayerPrefs.SetFloat(key, value);
    }

    public static float GetFloat(string? key, float defaultValue) =>
        string.IsNullOrEmpty(key) ? defaultValue : PlayerPrefs.GetFloat(key, defaultValue);

    public static void SetBool(string? key, bool value)
    {
        if (!string.IsNullOrEmpty(key))
            PlayerPrefs.SetInt(key, value ? 1 : 0);
    }

    /// <summary>Whether the stored integer is not 0; a missing key reads as 0.</summary>
    public static bool GetBool(string? key) => !string.IsNullOrEmpty(key) && PlayerPrefs.GetInt(key, 0) != 0;

    /// <summary>Whether the stored integer (the default as 1 or 0 when missing) is not 0; false for an absent or empty key whatever the default.</summary>
    public static bool GetBool(string? key, bool defaultValue) =>
        !string.IsNullOrEmpty(key) && PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) != 0;
}
