using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns an entry's raw bytes into its object in two steps: <see cref="Decode"/> (any thread: PNG, JSON) and
/// <see cref="Create"/> (main thread: objects and references).
/// </summary>
internal static class AssetPayloads
{
    public static object? Decode(AssetBundleEntry entry, byte[] raw, out string error)
    {
        error = "";
        switch (entry.kind)
        {
            case AssetKind.Texture:
                return TexturePayload.Decode(raw, out error);
            case AssetKind.Template or AssetKind.DataAsset or AssetKind.Sprite:
                return ParseJson(raw, out error);

            default:
                return raw;
        }
    }

    public static EngineObject? Create(AssetBundleEntry entry, object decoded, IAssetResolver resolver, string owner)
    {
        switch (entry.kind)
        {
            case AssetKind.Text:
                return new TextAsset((byte[])decoded) { name = entry.name };
            case AssetKind.Texture:
                return TexturePayload.Create((TexturePayload.Decoded)decoded, entry.name);
            case AssetKind.Template:
                return TemplateSerializer.Read((JsonNode?)decoded, resolver, owner);
            case AssetKind.Sprite:
                return SpritePayload.Create((JsonNode?)decoded, entry.name, resolver, owner);
            case AssetKind.DataAsset:
                return DataAssetSerializer.Read((JsonNode?)decoded, entry.typeName, resolver, owner);
            default:
                Debug.LogError($"{owner}: entries of kind {entry.kind} cannot be loaded yet");
                return null;
        }
    }

    private static JsonNode? ParseJson(byte[] raw, out string error)
    {
        try
        {
            error = "";
            return JsonNode.Parse(raw);
        }
        catch (JsonException e)
        {
            error = $"not JSON ({e.Message})";
            return null;
        }
    }
}
