namespace Engine;

/// <summary>
/// A set of the 32 scene layers as bits, and the layers' names. "Default" (0), "Ignore Raycast" (2) and "UI" (5) are
/// named from the start; the host names the rest.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] names = DefaultNames();

    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    /// <summary>Names layer <paramref name="layer"/>; an empty name clears it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerCount);
        names[layer] = name ?? "";
    }

    /// <summary>The layer's name, or the empty text for a layer without one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
            return -1;
        return Array.IndexOf(names, layerName);
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var layerName in layerNames)
        {
            var layer = NameToLayer(layerName);
            if (layer >= 0)
                mask |= 1 << layer;
        }

        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    private static string[] DefaultNames()
    {
        var initial = new string[LayerCount];
        Array.Fill(initial, "");
        initial[0] = "Default";
        initial[2] = "Ignore Raycast";
        initial[5] = "UI";
        return initial;
    }
}
