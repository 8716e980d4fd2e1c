namespace Engine;

/// <summary>A stretch of clip time that playback passed in one advance; events in it fire (at <see cref="from"/> only when <see cref="includeStart"/>).</summary>
internal readonly record struct ClipStretch(float from, float to, bool includeStart)
{
    public bool Contains(float time)
    {
        if (to >= from)
            return (includeStart ? time >= from : time > from) && time <= to;
        return (includeStart ? time <= from : time < from) && time >= to;
    }
}
