namespace Vey.Collect;

/// <summary>The statistics service's record of one asset of one build.</summary>
public sealed record AssetEntry(uint Hash, string? Branch, string? Version, string? Device, string? Info, long Timestamp);
