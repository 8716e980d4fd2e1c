namespace Engine;

/// <summary>One stored value with its type; a key holds one type at a time.</summary>
internal sealed record PrefValue(PrefKind kind, string? text, int integer, float number)
{
    public static PrefValue Of(string value) => new(PrefKind.String, value ?? "", 0, 0f);

    public static PrefValue Of(int value) => new(PrefKind.Int, null, value, 0f);

    public static PrefValue Of(float value) => new(PrefKind.Float, null, 0, value);
}
