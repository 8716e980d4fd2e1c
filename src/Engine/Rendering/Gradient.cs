namespace Engine;

/// <summary>
/// Colour over a time 0..1 from colour keys and alpha keys, kept apart and sorted by time. Between keys the colour blends
/// (or holds the next key's in <see cref="GradientMode.Fixed"/>); outside them the nearest key holds. No keys give opaque white.
/// </summary>
public sealed class Gradient
{
    /// <summary>The most keys of each kind a gradient takes.</summary>
    public const int MaxKeys = 8;

    private GradientColorKey[] colors = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public enum GradientMode
    {
        Blend = 0,
        Fixed = 1,
    }

    public GradientMode mode { get; set; } = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Limited(value ?? Array.Empty<GradientColorKey>()).OrderBy(key => key.time).ToArray();
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Limited(value ?? Array.Empty<GradientAlphaKey>()).OrderBy(key => key.time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var color = Sample(colors, time, key => key.time, key => key.color, Color.white, Color.LerpUnclamped);
        color.a = Sample(alphas, time, key => key.time, key => key.alpha, 1f, (a, b, t) => a + (b - a) * t);
        return color;
    }

    private static TKey[] Limited<TKey>(TKey[] keys) =>
        keys.Length <= MaxKeys ? keys : throw new ArgumentException($"a gradient takes at most {MaxKeys} keys of each kind, not {keys.Length}");

    private T Sample<TKey, T>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, T> valueOf, T empty, Func<T, T, float, T> lerp)
    {
        if (keys.Length == 0)
            return empty;
        if (time <= timeOf(keys[0]))
            return valueOf(keys[0]);
        for (var i = 1; i < keys.Length; i++)
        {
            var end = timeOf(keys[i]);
            if (time > end)
                continue;
            if (mode == GradientMode.Fixed)
                return valueOf(keys[i]);
            var start = timeOf(keys[i - 1]);
            var t = end > start ? (time - start) / (end - start) : 1f;
            return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), t);
        }
        return valueOf(keys[^1]);
    }
}
