/// <summary>Joins two to four texts; absent ones add nothing.</summary>
public static class StringBuilderUtils
{
    public static string StringBuilerAppend(string? a, string? b) => string.Concat(a, b);

    public static string StringBuilerAppend(string? a, string? b, string? c) => string.Concat(a, b, c);

    public static string StringBuilerAppend(string? a, string? b, string? c, string? d) => string.Concat(a, b, c, d);
}
