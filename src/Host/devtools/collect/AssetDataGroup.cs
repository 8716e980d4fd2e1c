namespace Vey.Collect;

/// <summary>One upload of the asset-usage collector: the build it comes from and the assets first used since the last upload.</summary>
public sealed class AssetDataGroup
{
    public string? Branch { get; set; }

    public string? Version { get; set; }

    public string? Device { get; set; }

    public List<uint> Hashs { get; set; } = new();

    /// <summary>The asset paths, in the order of <see cref="Hashs"/>.</summary>
    public List<string> Infos { get; set; } = new();
}
