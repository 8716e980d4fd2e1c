namespace Engine;

/// <summary>
/// A stretch of a track's time played by its asset. Its mixer weight is 1 inside it, rising linearly over its ease-in
/// and falling over its ease-out; its local time counts from <see cref="clipIn"/> at <see cref="timeScale"/>.
/// </summary>
public sealed class TimelineClip
{
    /// <summary>The clip asset whose playable plays this clip; none for a plain stretch.</summary>
    public PlayableAsset? asset { get; set; }

    public double easeInDuration { get; set; }

    public double easeOutDuration { get; set; }

    public double timeScale { get; set; } = 1;

    /// <summary>Seconds of the asset skipped at the clip's start.</summary>
    public double clipIn { get; set; }

    /// <summary>What the asset supports; none without an asset that says.</summary>
    public ClipCaps clipCaps => asset is ITimelineClipAsset caps ? caps.clipCaps : ClipCaps.None;

    public bool IsActiveAt(double time) => time >= start && time < end;

    /// <summary>The clip's own time at timeline time <paramref name="time"/>.</summary>
    public double ToLocalTime(double time) => (time - start) * timeScale + clipIn;

    /// <summary>The mixer weight at timeline time <paramref name="time"/>: 0 outside, linear over the eases, 1 between.</summary>
    public float WeightAt(double time)
    {
        if (!IsActiveAt(time))
            return 0f;
        var weight = 1.0;
        if (easeInDuration > 0 && time < start + easeInDuration)
            weight = (time - start) / easeInDuration;
        if (easeOutDuration > 0 && time > end - easeOutDuration)
            weight = Math.Min(weight, (end - time) / easeOutDuration);
        return (float)Math.Clamp(weight, 0, 1);
    }

    public string displayName { get; set; } = "";

    public double start { get; set; }

    public double duration { get; set; }

    public double end => start + duration;
}
