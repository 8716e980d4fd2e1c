namespace Engine;

/// <summary>
/// Colour over a time of 0 to 1: up to 8 colour keys and up to 8 alpha keys, evaluated apart, blended or held
/// (<see cref="mode"/>). A new gradient is opaque white throughout.
/// </summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private GradientColorKey[] colors = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode { get; set; }

    /// <summary>The colour keys in time order; a copy each time.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Sorted(value, key => key.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Sorted(value, key => key.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        var sortedColors = Sorted(colorKeys, key => key.time);
        alphas = Sorted(alphaKeys, key => key.time);
        colors = sortedColors;
    }

    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var color = Sample(colors, time, key => key.time, key => (System.Numerics.Vector4)key.color);
        var alpha = Sample(alphas, time, key => key.time, key => new System.Numerics.Vector4(key.alpha));
        return new Color(color.X, color.Y, color.Z, alpha.X);
    }

    private System.Numerics.Vector4 Sample<T>(T[] keys, float time, Func<T, float> timeOf, Func<T, System.Numerics.Vector4> valueOf)
    {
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
            return System.Numerics.Vector4.Lerp(valueOf(keys[i - 1]), valueOf(keys[i]), t);
        }

        return valueOf(keys[^1]);
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> timeOf)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length is 0 or > MaxKeys)
            throw new ArgumentException($"a gradient takes 1 to {MaxKeys} keys of each kind, not {keys.Length}", nameof(keys));
        return keys.OrderBy(timeOf).ToArray();
    }
}
