using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Moves a position along a Catmull-Rom curve through way-points, starting from where the position is when the tween
/// starts. Each segment is measured at <see cref="resolution"/> samples so the motion keeps a constant speed.
/// </summary>
public sealed class PathTween : Tween
{
    public const int DefaultResolution = 10;

    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] wayPoints;
    private Vector3[] points = [];
    private float[] lengths = [];

    public PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> wayPoints, float duration,
        int resolution = DefaultResolution)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.wayPoints = wayPoints?.ToArray() ?? throw new ArgumentNullException(nameof(wayPoints));
        this.resolution = Math.Max(1, resolution);
    }

    public int resolution { get; }

    /// <summary>Length of the measured curve; 0 before the tween starts.</summary>
    public float pathLength => lengths.Length == 0 ? 0f : lengths[^1];

    /// <summary>The position at <paramref name="t"/> (0..1) of the path's length.</summary>
    public Vector3 PointAtPercentage(float t)
    {
        if (points.Length == 0)
            return getter();
        if (points.Length == 1 || pathLength <= 0f)
            return points[^1];
        var distance = Mathf.Clamp01(t) * pathLength;
        var index = Array.BinarySearch(lengths, distance);
        if (index < 0)
            index = ~index;
        index = Math.Clamp(index, 1, lengths.Length - 1);
        var before = lengths[index - 1];
        var span = lengths[index] - before;
        var fraction = span > 0f ? (distance - before) / span : 0f;
        var segmentSample = index - 1;
        var segment = segmentSample / resolution;
        var local = (segmentSample % resolution + fraction) / resolution;
        return CurvePoint(segment, local);
    }

    protected override void Startup()
    {
        points = new Vector3[wayPoints.Length + 1];
        points[0] = getter();
        wayPoints.CopyTo(points, 1);
        Measure();
    }

    protected override void Evaluate(float progress, int loop)
    {
        var eased = EaseFunctions.Evaluate(effectiveEase, Directed(progress, loop));
        setter(PointAtPercentage(eased));
    }

    /// <summary>Cumulative lengths at every sample of every segment, from 0 at the first point.</summary>
    private void Measure()
    {
        var segments = points.Length - 1;
        lengths = new float[segments * resolution + 1];
        var previous = points[0];
        for (var segment = 0; segment < segments; segment++)
        {
            for (var step = 1; step <= resolution; step++)
            {
                var point = CurvePoint(segment, (float)step / resolution);
                var sample = segment * resolution + step;
                lengths[sample] = lengths[sample - 1] + Vector3.Distance(previous, point);
                previous = point;
            }
        }
    }

    /// <summary>A point of segment <paramref name="segment"/> (between points i and i+1); the end points repeat as control points.</summary>
    private Vector3 CurvePoint(int segment, float t)
    {
        var p0 = points[Math.Max(0, segment - 1)];
        var p1 = points[segment];
        var p2 = points[Math.Min(points.Length - 1, segment + 1)];
        var p3 = points[Math.Min(points.Length - 1, segment + 2)];
        return CatmullRom.Point(p0, p1, p2, p3, t);
    }
}
