namespace Engine;

/// <summary>
/// A curve through keys sorted by time, cubic Hermite between neighbouring keys and clamped to the first
/// and last key's values outside their range. An infinite tangent holds the left key's value up to the next key.
/// An empty curve evaluates to 0; callers that want another value for "no curve" test <see cref="length"/>.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keyList = new();

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys in time order; setting replaces them (sorted, later duplicates of a time dropped).</summary>
    public Keyframe[] keys
    {
        get => keyList.ToArray();
        set
        {
            keyList.Clear();
            foreach (var key in value)
                AddKey(key);
        }
    }

    public int length => keyList.Count;

    public Keyframe this[int index] => keyList[index];

    /// <summary>A straight line between two points; a single key when both times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve between two points, flat at both ends; a single key when both times are equal.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var index = IndexAtOrAfter(key.time);
        if (index < keyList.Count && keyList[index].time == key.time)
            return -1;
        keyList.Insert(index, key);
        return index;
    }

    public void RemoveKey(int index) => keyList.RemoveAt(index);

    /// <summary>Replaces the key at the index; returns the index the key ends up at, or the old one when its time is taken.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = keyList[index];
        keyList.RemoveAt(index);
        var moved = AddKey(key);
        if (moved >= 0)
            return moved;
        keyList.Insert(index, old);
        return index;
    }

    public float Evaluate(float time)
    {
        var count = keyList.Count;
        if (count == 0)
            return 0f;
        if (time <= keyList[0].time)
            return keyList[0].value;
        if (time >= keyList[count - 1].time)
            return keyList[count - 1].value;
        var right = IndexAtOrAfter(time);
        if (keyList[right].time == time)
            return keyList[right].value;
        return Hermite(keyList[right - 1], keyList[right], time);
    }

    private static float Hermite(Keyframe left, Keyframe right, float time)
    {
        if (float.IsInfinity(left.outTangent) || float.IsInfinity(right.inTangent))
            return left.value;
        var span = right.time - left.time;
        var s = (time - left.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * left.value
            + (s3 - 2 * s2 + s) * span * left.outTangent
            + (-2 * s3 + 3 * s2) * right.value
            + (s3 - s2) * span * right.inTangent;
    }

    /// <summary>The index of the first key whose time is not before the given time.</summary>
    private int IndexAtOrAfter(float time)
    {
        int low = 0, high = keyList.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (keyList[middle].time < time)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }
}
