using System.Numerics;

/// <summary>Bézier points, tangents and ground-plane lengths; t runs from 0 to 1.</summary>
public static class BezierCalculate
{
    private const int SampleSteps = 10;
    private const float SampleStep = 0.1f;
    private const float SameControlPointSqrDistance = 1e-10f;

    /// <summary>The quadratic Bézier point of three control points (the name notwithstanding).</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    public static Vector3 BezierPos_Three_Pos(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The unit tangent of the cubic curve; zero where the derivative vanishes.</summary>
    public static Vector3 BezierPos_Three_Tangent(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        Vector3 derivative = -3 * u * u * p0 + 3 * (u * u - 2 * u * t) * p1 + 3 * (2 * u * t - t * t) * p2 + 3 * t * t * p3;
        float length = derivative.Length();
        return length > 0.00001f ? derivative / length : Vector3.Zero;
    }

    /// <summary>
    /// Eleven points of a cubic curve from start to end whose middle control points lie on the ground (height 0),
    /// a quarter of the way along x near the start and along z near the end.
    /// </summary>
    public static Vector3[] BezierLength_Three(Vector3 start, Vector3 end)
    {
        var p1 = new Vector3(start.X + (end.X - start.X) * 0.25f, 0, start.Z);
        var p2 = new Vector3(end.X, 0, end.Z - (end.Z - start.Z) * 0.25f);
        return Sample(start, p1, p2, end);
    }

    /// <summary>The ground-plane (x and z) length of the cubic curve over eleven samples; 1 for a degenerate curve.</summary>
    public static float BezierLength_Three_Length(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        if (Vector3.DistanceSquared(p0, p1) < SameControlPointSqrDistance && Vector3.DistanceSquared(p2, p3) < SameControlPointSqrDistance)
            return 1;

        Vector3[] points = Sample(p0, p1, p2, p3);
        float length = 0;
        for (int i = 1; i < points.Length; i++)
        {
            float dx = points[i].X - points[i - 1].X;
            float dz = points[i].Z - points[i - 1].Z;
            length += MathF.Sqrt(dx * dx + dz * dz);
        }
        return length;
    }

    private static Vector3[] Sample(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var points = new Vector3[SampleSteps + 1];
        float t = 0;
        for (int i = 0; i <= SampleSteps; i++)
        {
            points[i] = BezierPos_Three_Pos(t, p0, p1, p2, p3);
            t += SampleStep;
        }
        return points;
    }
}
