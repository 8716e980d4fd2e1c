using System.Numerics;

namespace Engine.Tests;

public sealed class RotationConventionTests
{
    [Fact]
    public void Euler_applies_z_then_x_then_y_in_a_left_handed_frame()
    {
        var q = Quaternion.Euler(90, 0, 90);

        VectorAssert.Near(Vector3.UnitZ, QuaternionEx.Rotate(q, Vector3.UnitX), 1e-6f);
        VectorAssert.Near(-Vector3.UnitX, QuaternionEx.Rotate(q, Vector3.UnitY), 1e-6f);
        VectorAssert.Near(-Vector3.UnitY, QuaternionEx.Rotate(q, Vector3.UnitZ), 1e-6f);
        // Turning right about y takes forward (+z) to right (+x).
        VectorAssert.Near(Vector3.UnitX, QuaternionEx.Rotate(Quaternion.Euler(0, 90, 0), Vector3.UnitZ), 1e-6f);
        var composed = QuaternionEx.AngleAxis(30, Vector3.UnitY) * QuaternionEx.AngleAxis(20, Vector3.UnitX) * QuaternionEx.AngleAxis(10, Vector3.UnitZ);
        VectorAssert.SameRotation(composed, Quaternion.Euler(20, 30, 10));
    }

    [Fact]
    public void Multiplying_rotations_applies_the_right_hand_one_first()
    {
        var a = Quaternion.Euler(0, 90, 0);
        var b = Quaternion.Euler(90, 0, 0);
        var v = new Vector3(1, 2, 3);

        VectorAssert.Near(QuaternionEx.Rotate(a, QuaternionEx.Rotate(b, v)), QuaternionEx.Rotate(a * b, v));
    }

    [Theory]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(10, 370, -5, 10, 10, 355)]
    [InlineData(90, 0, 0, 90, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void EulerAngles_reports_each_angle_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = Quaternion.Euler(x, y, z).eulerAngles;

        VectorAssert.Near(new Vector3(ex, ey, ez), angles, 2e-3f);
        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void EulerAngles_round_trip_through_the_rotation_even_looking_straight_down()
    {
        var q = Quaternion.Euler(90, 40, 0);
        VectorAssert.SameRotation(q, QuaternionEx.Euler(q.eulerAngles));
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction_with_up_leaning_upwards()
    {
        var toRight = Quaternion.LookRotation(Vector3.UnitX);
        VectorAssert.Near(Vector3.UnitX, QuaternionEx.Rotate(toRight, Vector3.UnitZ), 1e-6f);
        VectorAssert.Near(Vector3.UnitY, QuaternionEx.Rotate(toRight, Vector3.UnitY), 1e-6f);

        var direction = new Vector3(1, 2, -3);
        var q = Quaternion.LookRotation(direction, Vector3.UnitY);
        VectorAssert.Near(Vector3.Normalize(direction), QuaternionEx.Rotate(q, Vector3.UnitZ));
        Assert.True(QuaternionEx.Rotate(q, Vector3.UnitY).Y > 0f);
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        VectorAssert.Near(Vector3.UnitY, QuaternionEx.Rotate(Quaternion.LookRotation(Vector3.UnitY), Vector3.UnitZ));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 1, 0, 1, 1, 0)]
    public void FromToRotation_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        VectorAssert.Near(Vector3.Normalize(to), QuaternionEx.Rotate(Quaternion.FromToRotation(from, to), Vector3.Normalize(from)));
    }

    [Fact]
    public void AngleAxis_Angle_and_the_interpolations()
    {
        var a = Quaternion.identity;
        var b = Quaternion.AngleAxis(90, Vector3.UnitY);

        Assert.Equal(90f, Quaternion.Angle(a, b), 1e-3f);
        Assert.Equal(45f, Quaternion.Angle(a, QuaternionEx.Slerp(a, b, 0.5f)), 1e-3f);
        VectorAssert.SameRotation(b, QuaternionEx.Slerp(a, b, 2f));
        Assert.Equal(180f, Quaternion.Angle(a, QuaternionEx.SlerpUnclamped(a, b, 2f)), 1e-2f);
        Assert.Equal(1f, QuaternionEx.Lerp(a, b, 0.5f).Length(), 1e-6f);
        Assert.Equal(30f, Quaternion.Angle(a, Quaternion.RotateTowards(a, b, 30f)), 1e-3f);
        Assert.Equal(Quaternion.Identity, Quaternion.AngleAxis(45, Vector3.Zero));
    }
}
