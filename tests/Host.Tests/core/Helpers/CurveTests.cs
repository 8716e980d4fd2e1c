using System.Numerics;
using Engine;

namespace Host.Tests.core.Helpers;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Vector_curve_evaluates_each_component(float time, float fraction)
    {
        var curve = new Vector3AnimationCurve();
        curve.AddKey(0, Vector3.Zero);
        curve.AddKey(1, new Vector3(2, 4, -6));

        Vector3 value = curve.Evaluate(time);

        Assert.True(Vector3.Distance(new Vector3(2, 4, -6) * fraction, value) < 1e-5f, value.ToString());
        Assert.Equal(2, curve.curveY.length);
    }

    [Fact]
    public void Colour_curve_evaluates_each_channel()
    {
        var curve = new ColorAnimationCurve();
        curve.AddKey(0, new Color(0, 0, 0, 1));
        curve.AddKey(2, new Color(1, 0.5f, 0.2f, 0));

        Color middle = curve.Evaluate(1);

        Assert.Equal(0.5f, middle.r, 5);
        Assert.Equal(0.25f, middle.g, 5);
        Assert.Equal(0.1f, middle.b, 5);
        Assert.Equal(0.5f, middle.a, 5);
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0), curve.Evaluate(5));
    }

    [Fact]
    public void New_curves_are_empty()
    {
        Assert.All(new ColorAnimationCurve().curves, c => Assert.Equal(0, c.length));
        Assert.Equal(Vector3.Zero, new Vector3AnimationCurve().Evaluate(1));
    }
}
