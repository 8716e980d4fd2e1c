using System.Numerics;

namespace Engine.Tests;

public sealed class FloatAndVectorTests
{
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1e-43f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_uses_a_relative_bound_with_a_tiny_absolute_floor(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_rounds_half_to_even(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    [Fact]
    public void Clamped_interpolation_helpers()
    {
        Assert.Equal(0f, Mathf.Clamp01(-2f));
        Assert.Equal(1f, Mathf.Clamp01(3f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 1.5f));
        Assert.Equal(15f, Mathf.LerpUnclamped(0f, 10f, 1.5f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 7f));
        Assert.Equal(1f, Mathf.InverseLerp(10f, 20f, 30f));
        Assert.Equal(-20f, Mathf.DeltaAngle(10f, 350f));
        Assert.Equal(MathF.PI, 180f * Mathf.Deg2Rad, 1e-6f);
    }

    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1.1e-5f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalized_is_zero_at_or_below_1e_5(float length, float expectedLength)
    {
        Assert.Equal(expectedLength, new Vector3(length, 0, 0).normalized.Length(), 1e-6f);
        Assert.Equal(expectedLength, new Vector2(0, length).normalized.Length(), 1e-6f);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -2, 0, 0, 180)]
    [InlineData(1, 0, 0, 3, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 1, 0, 0)]
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0)]
    [InlineData(1e-7f, 0, 0, 0, 1e-7f, 0, 90)]
    public void Angle_is_unsigned_degrees_and_zero_for_degenerate_vectors(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-3f);

    [Fact]
    public void Vector_helpers_read_as_the_engine_names()
    {
        Assert.Equal(Vector3.UnitZ, Vector3.forward);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 1e-3f);
        Assert.Equal(new Vector3(0, 0, 2), Vector3.ClampMagnitude(new Vector3(0, 0, 5), 2));
        Assert.Equal(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
        Assert.Equal(new Vector3(1, 0, 1), Vector3.ProjectOnPlane(new Vector3(1, 2, 1), Vector3.UnitY));
        Assert.Equal(5f, new Vector3(3, 4, 0).magnitude);
        Assert.Equal(new Vector3(1, 1, 1), VectorEx.LerpClamped(Vector3.Zero, Vector3.One, 3f));
    }
}
