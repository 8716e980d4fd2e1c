using System.Numerics;

namespace Engine;

/// <summary>
/// A smooth curve through way-points in its object's space, each with a roll about the path. Positions along it are
/// given in path units (0 at the first way-point, 1 at the second, ...), as a distance, or normalised 0..1. Distances
/// come from a cache measured on first use; <see cref="InvalidateDistanceCache"/> after changing the way-points.
/// </summary>
public sealed class SmoothPath : Behaviour
{
    private const int SamplesPerSegment = 20;

    private Waypoint[] points = [];
    private float[]? distances;

    public enum PositionUnits
    {
        PathUnits = 0,
        Distance = 1,
        Normalized = 2,
    }

    public readonly record struct Waypoint(Vector3 position, float roll);

    public Waypoint[] waypoints
    {
        get => (Waypoint[])points.Clone();
        set
        {
            points = value is null ? [] : (Waypoint[])value.Clone();
            InvalidateDistanceCache();
        }
    }

    /// <summary>Whether the last way-point joins back to the first.</summary>
    public bool looped { get; set; }

    public float maxPathUnits => points.Length < 2 ? 0f : looped ? points.Length : points.Length - 1;

    public float pathLength => Distances() is { Length: > 0 } cache ? cache[^1] : 0f;

    public void InvalidateDistanceCache() => distances = null;

    /// <summary>The world position at <paramref name="position"/> in <paramref name="units"/>.</summary>
    public Vector3 EvaluatePosition(float position, PositionUnits units = PositionUnits.PathUnits)
    {
        if (points.Length == 0)
            return transform.position;
        return transform.TransformPoint(LocalPoint(ToPathUnits(position, units)));
    }

    /// <summary>The roll at <paramref name="position"/>, blended linearly between way-points.</summary>
    public float EvaluateRoll(float position, PositionUnits units = PositionUnits.PathUnits)
    {
        if (points.Length == 0)
            return 0f;
        var (segment, t) = Segment(ToPathUnits(position, units));
        return Mathf.LerpUnclamped(points[segment].roll, points[Next(segment)].roll, t);
    }

    /// <summary>The path position (in path units) nearest <paramref name="worldPoint"/>: the nearest sample, then narrowed between its neighbours.</summary>
    public float FindClosestPoint(Vector3 worldPoint)
    {
        if (points.Length < 2)
            return 0f;
        var local = transform.InverseTransformPoint(worldPoint);
        var samples = (int)(maxPathUnits * SamplesPerSegment);
        var best = 0f;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i <= samples; i++)
        {
            var units = (float)i / SamplesPerSegment;
            var distance = Vector3.DistanceSquared(LocalPoint(units), local);
            if (distance >= bestDistance)
                continue;
            bestDistance = distance;
            best = units;
        }

        return Narrow(local, best - 1f / SamplesPerSegment, best + 1f / SamplesPerSegment);
    }

    /// <summary>Ternary search for the nearest point between two path positions (the curve is near straight over so short a span).</summary>
    private float Narrow(Vector3 local, float low, float high)
    {
        if (!looped)
            (low, high) = (Math.Max(0f, low), Math.Min(maxPathUnits, high));
        for (var i = 0; i < 20; i++)
        {
            var a = low + (high - low) / 3f;
            var b = high - (high - low) / 3f;
            if (Vector3.DistanceSquared(LocalPoint(a), local) <= Vector3.DistanceSquared(LocalPoint(b), local))
                high = b;
            else
                low = a;
        }

        return (low + high) * 0.5f;
    }

    /// <summary>Path units from a position in <paramref name="units"/>.</summary>
    public float ToPathUnits(float position, PositionUnits units)
    {
        switch (units)
        {
            case PositionUnits.Normalized:
                return position * maxPathUnits;
            case PositionUnits.Distance:
                return DistanceToUnits(position);
            default:
                return position;
        }
    }

    private float DistanceToUnits(float distance)
    {
        var cache = Distances();
        if (cache.Length < 2)
            return 0f;
        distance = looped ? Mathf.Repeat(distance, cache[^1]) : Math.Clamp(distance, 0f, cache[^1]);
        var index = Array.BinarySearch(cache, distance);
        if (index >= 0)
            return (float)index / SamplesPerSegment;
        index = Math.Clamp(~index, 1, cache.Length - 1);
        var span = cache[index] - cache[index - 1];
        var fraction = span > 0f ? (distance - cache[index - 1]) / span : 0f;
        return (index - 1 + fraction) / SamplesPerSegment;
    }

    private float[] Distances()
    {
        if (distances is not null)
            return distances;
        var samples = (int)(maxPathUnits * SamplesPerSegment);
        var cache = new float[samples + 1];
        for (var i = 1; i <= samples; i++)
        {
            var a = transform.TransformPoint(LocalPoint((float)(i - 1) / SamplesPerSegment));
            var b = transform.TransformPoint(LocalPoint((float)i / SamplesPerSegment));
            cache[i] = cache[i - 1] + Vector3.Distance(a, b);
        }

        return distances = cache;
    }

    /// <summary>Catmull-Rom through the way-points; an open path repeats its end points as control points.</summary>
    private Vector3 LocalPoint(float pathUnits)
    {
        if (points.Length == 1)
            return points[0].position;
        var (segment, t) = Segment(pathUnits);
        var p0 = points[Previous(segment)].position;
        var p1 = points[segment].position;
        var p2 = points[Next(segment)].position;
        var p3 = points[Next(Next(segment))].position;
        return CatmullRom.Point(p0, p1, p2, p3, t);
    }

    private (int segment, float t) Segment(float pathUnits)
    {
        var max = maxPathUnits;
        if (max <= 0f)
            return (0, 0f);
        pathUnits = looped ? Mathf.Repeat(pathUnits, max) : Math.Clamp(pathUnits, 0f, max);
        var segment = Math.Min((int)pathUnits, (int)max - 1);
        return (segment, pathUnits - segment);
    }

    private int Next(int index) => looped ? (index + 1) % points.Length : Math.Min(index + 1, points.Length - 1);

    private int Previous(int index) => looped ? (index - 1 + points.Length) % points.Length : Math.Max(index - 1, 0);
}
