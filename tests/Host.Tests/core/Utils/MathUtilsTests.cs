using System.Numerics;
using Engine;

namespace Host.Tests.core.Utils;

public class MathUtilsTests
{
    [Theory]
    [InlineData(int.MinValue, int.MinValue)]
    [InlineData(-5, 5)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void AbsInt_wraps_in_32_bits(int value, int expected) => Assert.Equal(expected, MathUtils.AbsInt(value));

    [Fact]
    public void AbsFloat_keeps_negative_zero()
    {
        Assert.True(float.IsNegative(MathUtils.AbsFloat(-0f)));
        Assert.Equal(2.5f, MathUtils.AbsFloat(-2.5f));
        Assert.Equal(float.PositiveInfinity, MathUtils.AbsFloat(float.NegativeInfinity));
    }

    [Fact]
    public void Swap_exchanges_the_values()
    {
        float a = 1, b = 2;
        MathUtils.Swap(ref a, ref b);
        Assert.Equal((2f, 1f), (a, b));
    }

    public static TheoryData<Quaternion, Quaternion, float> ReachingRotations => new()
    {
        { Quaternion.Identity, Quaternion.Euler(0, 90, 0), 180f },   // the step is larger than the angle
        { Quaternion.Euler(10, 20, 30), Quaternion.Euler(10, 20, 30), 0f }, // identical rotations
        { Quaternion.Euler(0, 40, 0), Quaternion.Negate(Quaternion.Euler(0, 40, 0)), 1f }, // the same rotation, opposite sign
    };

    [Theory]
    [MemberData(nameof(ReachingRotations))]
    public void RotateTowards_gives_the_target_when_it_is_within_reach(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        Quaternion result = RotateTowards(from, to, maxDegreesDelta);
        Assert.True(Vector4.Distance(new Vector4(to.X, to.Y, to.Z, to.W), new Vector4(result.X, result.Y, result.Z, result.W)) < 1e-6f,
            $"expected {to}, got {result}");
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step()
    {
        Quaternion result = RotateTowards(Quaternion.Identity, Quaternion.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, Quaternion.Angle(Quaternion.Identity, result), 2);
        Assert.Equal(60f, Quaternion.Angle(result, Quaternion.Euler(0, 90, 0)), 2);
    }

    [Fact]
    public void LookRotationUp_points_forward_along_the_direction()
    {
        MathUtils.LookRotationUp(1, 0, 0, out float x, out float y, out float z, out float w);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, new Quaternion(x, y, z, w));
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f);

        MathUtils.LookRotation(0, 0, 1, 1, 0, 0, out x, out y, out z, out w);
        Vector3 up = Vector3.Transform(Vector3.UnitY, new Quaternion(x, y, z, w));
        Assert.True(Vector3.Distance(Vector3.UnitX, up) < 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 90, 0)]
    [InlineData(1, 0, 0, 0, 0, 1, 0, 270, 0)]
    [InlineData(1, 0, 0, 3, 0, 0, 0, 0, 0)]
    public void FromToRotationElur_reports_angles_within_a_turn(float x1, float y1, float z1, float x2, float y2, float z2,
        float ex, float ey, float ez)
    {
        MathUtils.FromToRotationElur(x1, y1, z1, x2, y2, z2, out float x, out float y, out float z);
        Assert.Equal(ex, x, 2);
        Assert.Equal(ey, y, 2);
        Assert.Equal(ez, z, 2);
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        MathUtils.RotateTowards(from.X, from.Y, from.Z, from.W, to.X, to.Y, to.Z, to.W, maxDegreesDelta,
            out float x, out float y, out float z, out float w);
        return new Quaternion(x, y, z, w);
    }
}
