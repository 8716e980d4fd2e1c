using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Engine.Assets;

/// <summary>
/// A material entry: JSON <c>{"name", "shader": name, "shaderAsset"?: reference, "queue", "values": {property:
/// {"float"|"vector"|"matrix"|"texture"|"vectors": …}}, "keywords": […], "disabledPasses": […]}</c>; textures as asset references.
/// </summary>
public static class MaterialPayload
{
    public static byte[] Write(Material material, Func<EngineObject, AssetReference?>? assetOf = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        var references = new AssetReferences($"material {material.name}", assetOf, null);
        var values = new JsonObject();
        foreach (var (id, value) in material.ownValues.OrderBy(pair => Shader.IDToPropertyName(pair.Id), StringComparer.Ordinal))
            values[Shader.IDToPropertyName(id)] = WriteValue(value, references);
        var document = new JsonObject
        {
            ["name"] = material.name,
            ["shader"] = material.shaderName,
            ["queue"] = material.ownRenderQueue,
            ["values"] = values,
            ["keywords"] = new JsonArray(material.shaderKeywords.Order(StringComparer.Ordinal).Select(k => (JsonNode?)k).ToArray()),
            ["disabledPasses"] = new JsonArray(material.disabledPassNames.Order(StringComparer.Ordinal).Select(p => (JsonNode?)p).ToArray()),
        };
        // A shader the caller names as an asset is referenced, so the material finds it in its bundle rather than by name.
        if (assetOf?.Invoke(material.shader) is not null)
            document["shaderAsset"] = references.Write(material.shader);
        return Encoding.UTF8.GetBytes(document.ToJsonString());
    }

    internal static Material? Create(JsonNode? document, IAssetResolver resolver, string owner)
    {
        try
        {
            var references = new AssetReferences(owner, null, resolver);
            var shaderName = document?["shader"]?.GetValue<string>() ?? throw new InvalidDataException("no shader name");
            var material = document["shaderAsset"] is JsonObject shaderReference && references.Read(shaderReference, typeof(Shader)) is Shader shader
                ? new Material(shader)
                : new Material(shaderName);
            material.name = document["name"]?.GetValue<string>() ?? shaderName;
            material.renderQueue = document["queue"]?.GetValue<int>() ?? -1;
            if (document["values"] is JsonObject values)
            {
                foreach (var (property, value) in values)
                    ReadValue(material, property, value as JsonObject ?? throw new InvalidDataException($"value of {property} is not an object"), references);
            }

            material.shaderKeywords = Strings(document["keywords"]);
            foreach (var pass in Strings(document["disabledPasses"]))
                material.SetShaderPassEnabled(pass, false);
            return material;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or ArgumentException)
        {
            Debug.LogError($"{owner}: not a material ({e.Message})");
            return null;
        }
    }

    private static JsonObject WriteValue(ShaderValue value, IReferenceTable references) => value.kind switch
    {
        ShaderValueKind.Float => new JsonObject { ["float"] = SavedValues.Write(value.floatValue, typeof(float), references) },
        ShaderValueKind.Vector => new JsonObject { ["vector"] = SavedValues.Write(value.vector, typeof(Vector4), references) },
        ShaderValueKind.Matrix => new JsonObject { ["matrix"] = SavedValues.Write(MatrixValues(value.matrix), typeof(float[]), references) },
        ShaderValueKind.Texture => new JsonObject { ["texture"] = SavedValues.Write(value.texture, typeof(Texture), references) },
        _ => new JsonObject { ["vectors"] = SavedValues.Write(value.vectors ?? Array.Empty<Vector4>(), typeof(Vector4[]), references) },
    };

    private static void ReadValue(Material material, string property, JsonObject value, IReferenceTable references)
    {
        if (value.TryGetPropertyValue("float", out var number))
            material.SetFloat(property, (float)SavedValues.Read(number, typeof(float), references)!);
        else if (value.TryGetPropertyValue("vector", out var vector))
            material.SetVector(property, (Vector4)SavedValues.Read(vector, typeof(Vector4), references)!);
        else if (value.TryGetPropertyValue("matrix", out var matrix))
            material.SetMatrix(property, ToMatrix((float[])SavedValues.Read(matrix, typeof(float[]), references)!));
        else if (value.TryGetPropertyValue("texture", out var texture))
            material.SetTexture(property, SavedValues.Read(texture, typeof(Texture), references) as Texture);
        else if (value.TryGetPropertyValue("vectors", out var vectors))
            material.SetVectorArray(property, (Vector4[])SavedValues.Read(vectors, typeof(Vector4[]), references)!);
        else
            throw new InvalidDataException($"value of {property} has no known kind");
    }

    private static float[] MatrixValues(Matrix4x4 m) =>
        new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 };

    private static Matrix4x4 ToMatrix(float[] v)
    {
        if (v.Length != 16)
            throw new InvalidDataException($"a matrix needs 16 numbers, not {v.Length}");
        return new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
    }

    private static string[] Strings(JsonNode? node) =>
        node is JsonArray items ? items.Select(item => item?.GetValue<string>() ?? throw new InvalidDataException("a null name")).ToArray() : Array.Empty<string>();
}
