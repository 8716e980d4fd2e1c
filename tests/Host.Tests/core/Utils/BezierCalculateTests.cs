using System.Numerics;

namespace Host.Tests.core.Utils;

public class BezierCalculateTests
{
    private static readonly Vector3 P0 = new(0, 0, 0);
    private static readonly Vector3 P1 = new(1, 2, 0);
    private static readonly Vector3 P2 = new(3, 2, 1);
    private static readonly Vector3 P3 = new(4, 0, 4);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f, 4f)]
    [InlineData(0.5f, 2f, 1.5f, 0.875f)]
    public void Cubic_point_runs_from_the_first_to_the_last_control_point(float t, float x, float y, float z)
    {
        AssertNear(new Vector3(x, y, z), BezierCalculate.BezierPos_Three_Pos(t, P0, P1, P2, P3));
    }

    [Fact]
    public void Quadratic_point_uses_three_control_points()
    {
        AssertNear(new Vector3(1.25f, 1.5f, 0.25f), BezierCalculate.CalculateCubicBezierPoint(0.5f, P0, P1, P2));
    }

    [Fact]
    public void Tangent_is_a_unit_vector_and_zero_for_a_point_curve()
    {
        Vector3 tangent = BezierCalculate.BezierPos_Three_Tangent(0.3f, P0, P1, P2, P3);
        Assert.Equal(1f, tangent.Length(), 5);
        AssertNear(Vector3.Normalize(P1 - P0), BezierCalculate.BezierPos_Three_Tangent(0f, P0, P1, P2, P3));

        var point = new Vector3(2, 5, 7);
        Assert.Equal(Vector3.Zero, BezierCalculate.BezierPos_Three_Tangent(0.5f, point, point, point, point));
    }

    [Fact]
    public void Length_of_a_degenerate_curve_is_one_even_far_apart()
    {
        var near = new Vector3(1, 0, 1);
        var far = new Vector3(1000, 0, 1000);
        Assert.Equal(1f, BezierCalculate.BezierLength_Three_Length(near, near, far, far));
    }

    [Fact]
    public void Length_counts_the_ground_plane_only()
    {
        Assert.Equal(0f, BezierCalculate.BezierLength_Three_Length(new(0, 0, 0), new(0, 1, 0), new(0, 2, 0), new(0, 3, 0)));

        float straight = BezierCalculate.BezierLength_Three_Length(new(0, 0, 0), new(1, 5, 0), new(2, -5, 0), new(3, 9, 0));
        Assert.Equal(3f, straight, 4);
    }

    [Fact]
    public void Sampled_curve_between_two_points_has_eleven_points_with_ground_level_controls()
    {
        var start = new Vector3(0, 10, 0);
        var end = new Vector3(8, 10, 8);

        Vector3[] points = BezierCalculate.BezierLength_Three(start, end);

        Assert.Equal(11, points.Length);
        AssertNear(start, points[0]);
        AssertNear(end, points[10]);
        // The middle control points sit at height 0, so the curve dips in between.
        Assert.Equal(2.5f, points[5].Y, 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
