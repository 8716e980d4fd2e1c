using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tools;

/// <summary>
/// Which bundle each source folder goes into, read from <c>{"bundles": [{"name": "ui", "folders": ["Assets/GameAsset/UI"]}]}</c>.
/// A file belongs to the rule with the longest folder that holds it; a file under no rule has no bundle.
/// </summary>
public sealed class BundleRules
{
    private readonly List<(string Folder, string Bundle)> rules = new();

    public static BundleRules Read(string path)
    {
        var rules = new BundleRules();
        JsonNode? document;
        try
        {
            document = JsonNode.Parse(File.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not JSON ({e.Message})");
        }

        if (document?["bundles"] is not JsonArray bundles)
            throw new InvalidDataException($"{path}: no \"bundles\" list");
        foreach (var bundle in bundles)
        {
            var name = bundle?["name"]?.GetValue<string>();
            if (string.IsNullOrWhiteSpace(name) || bundle!["folders"] is not JsonArray folders)
                throw new InvalidDataException($"{path}: every bundle needs a name and a folder list");
            foreach (var folder in folders)
                rules.Add(folder?.GetValue<string>() ?? throw new InvalidDataException($"{path}: a null folder in {name}"), name);
        }

        return rules;
    }

    public void Add(string folder, string bundle) => rules.Add((folder.Trim('/'), bundle));

    /// <summary>The bundle of a logical path ("Assets/GameAsset/UI/a.png"), or null when no rule covers it. A rule may name a single file.</summary>
    public string? BundleOf(string logicalPath)
    {
        string? best = null;
        var bestLength = -1;
        foreach (var (folder, bundle) in rules)
        {
            if (folder.Length > bestLength && (logicalPath == folder || logicalPath.StartsWith(folder + "/", StringComparison.Ordinal)))
            {
                best = bundle;
                bestLength = folder.Length;
            }
        }

        return best;
    }
}
