using System.Text.Json;
using System.Text.Json.Serialization;
using MavScript;

namespace Tools;

/// <summary>
/// Turns the packing rules of "pack.json" (an <see cref="ABPackConfig"/>) into bundle rules: AllInOne gives one bundle per
/// folder, Alone one per asset, TopSubDirectoryWhole one per top sub-folder (files directly in the folder share the
/// folder's bundle). Folders with isOutAB give bundles fetched on demand.
/// </summary>
public static class ContentBuilderPack
{
    public const string FileName = "pack.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public sealed record Plan(BundleRules rules, IReadOnlySet<string> dynamicBundles);

    public static ABPackConfig Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<ABPackConfig>(File.ReadAllBytes(path), Options)
                ?? throw new InvalidDataException($"{path}: empty packing rules");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not packing rules ({e.Message})");
        }
    }

    /// <summary>The rules for the asset files (logical paths) of the build; a mode it cannot pack is refused by name.</summary>
    public static Plan PlanOf(ABPackConfig config, IReadOnlyList<string> assetPaths)
    {
        var rules = new BundleRules();
        var dynamic = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in config.abPackAssetInfos)
        {
            var folder = entry.path?.Trim('/');
            if (string.IsNullOrEmpty(folder))
                throw new InvalidDataException("a packing rule has no folder");
            var info = entry.info ?? new ABPackInfo();
            foreach (var bundle in BundlesOf(folder, info.aBPackEnum, assetPaths, rules))
            {
                if (info.isOutAB)
                    dynamic.Add(bundle);
            }
        }

        return new Plan(rules, dynamic);
    }

    private static IEnumerable<string> BundlesOf(string folder, AssetPackEnum mode, IReadOnlyList<string> assetPaths, BundleRules rules)
    {
        var inside = assetPaths.Where(path => path.StartsWith(folder + "/", StringComparison.Ordinal)).ToList();
        switch (mode)
        {
            case AssetPackEnum.AllInOne:
                rules.Add(folder, folder);
                return [folder];
            case AssetPackEnum.Alone:
                foreach (var path in inside)
                    rules.Add(path, path);
                return inside;
            case AssetPackEnum.TopSubDirectoryWhole:
                rules.Add(folder, folder);
                var subFolders = inside
                    .Select(path => path[(folder.Length + 1)..])
                    .Where(rest => rest.Contains('/'))
                    .Select(rest => folder + "/" + rest[..rest.IndexOf('/')])
                    .Distinct(StringComparer.Ordinal)
                    .Order(StringComparer.Ordinal)
                    .ToList();
                foreach (var subFolder in subFolders)
                    rules.Add(subFolder, subFolder);
                return subFolders.Prepend(folder);
            default:
                throw new InvalidDataException($"{folder}: packing mode {mode} is not supported");
        }
    }
}
