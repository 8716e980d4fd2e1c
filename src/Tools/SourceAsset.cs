namespace Tools;

/// <summary>A source file turned into bundle entries: its logical path, path hash, bundle and the paths it refers to.</summary>
public sealed record SourceAsset(string path, uint hash, string bundle, IReadOnlyList<SourceEntry> entries, IReadOnlyList<string> references)
{
    public string name => hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
