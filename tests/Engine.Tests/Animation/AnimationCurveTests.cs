namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Fact]
    public void Midpoint_follows_the_hermite_polynomial_of_the_tangents()
    {
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, -1, 0));

        // s = 0.5: 0.5 * v1 + 0.125 * span * (out0 - in1) = 0.5 + 0.125 * 2 * 3
        Assert.Equal(1.25f, curve.Evaluate(1f), 5);
    }

    [Theory]
    [InlineData(-5f, 3f)]
    [InlineData(0f, 3f)]
    [InlineData(10f, 7f)]
    [InlineData(99f, 7f)]
    public void Outside_the_keys_the_curve_holds_the_end_values(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 3, 10, 7);

        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Linear_and_ease_in_out_shapes()
    {
        Assert.Equal(5f, AnimationCurve.Linear(0, 3, 10, 7).Evaluate(5), 5);
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.104f, ease.Evaluate(0.2f), 5);
    }

    [Fact]
    public void AddKey_keeps_keys_sorted_and_refuses_a_taken_time()
    {
        var curve = new AnimationCurve();

        var indices = new[] { curve.AddKey(2, 20), curve.AddKey(0, 0), curve.AddKey(1, 10), curve.AddKey(1, 99) };

        Assert.Equal(new[] { 0, 0, 1, -1 }, indices);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(key => key.time));
        Assert.Equal(10f, curve.Evaluate(1));
        Assert.Equal(0f, curve[0].outTangent);
    }

    [Fact]
    public void Empty_curve_gives_zero_and_a_single_key_gives_its_value()
    {
        Assert.Equal(0, new AnimationCurve().length);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1, 4)).Evaluate(-1));
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));

        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }
}
