namespace Engine;

/// <summary>How a playhead moves through a clip under a wrap mode.</summary>
internal static class ClipTime
{
    public static WrapMode Resolve(WrapMode own, WrapMode clip) =>
        own != WrapMode.Default ? own : clip != WrapMode.Default ? clip : WrapMode.Once;

    /// <summary>
    /// Moves <paramref name="time"/> by <paramref name="delta"/> within a clip of <paramref name="length"/> seconds.
    /// A loop wraps (a frame long enough to wrap several times reports only its first and last stretch); the other
    /// modes clamp to the clip, and <see cref="WrapMode.Once"/> ends when it reaches the end it runs towards.
    /// </summary>
    public static ClipStep Advance(float time, float delta, float length, WrapMode mode, bool includeStart)
    {
        var raw = time + delta;
        if (mode == WrapMode.Loop && length > 0f)
        {
            if (raw >= 0f && raw < length)
                return new ClipStep(raw, false, new ClipStretch(time, raw, includeStart), null);
            var wrapped = raw % length;
            if (wrapped < 0f)
                wrapped += length;
            var edge = delta > 0f ? length : 0f;
            var restart = delta > 0f ? 0f : length;
            return new ClipStep(wrapped, false, new ClipStretch(time, edge, includeStart), new ClipStretch(restart, wrapped, true));
        }

        var clamped = Math.Clamp(raw, 0f, length);
        var ended = mode != WrapMode.ClampForever && (delta > 0f ? raw >= length : delta < 0f && raw <= 0f);
        return new ClipStep(clamped, ended, new ClipStretch(time, clamped, includeStart), null);
    }
}
