namespace Engine.Tests;

public sealed class GradientTests
{
    private static Gradient RedToBlue(Gradient.GradientMode mode)
    {
        var gradient = new Gradient { mode = mode };
        gradient.SetKeys([new(Color.blue, 1f), new(Color.red, 0f)], [new(1f, 0f), new(0f, 1f)]);
        return gradient;
    }

    public static TheoryData<Gradient.GradientMode, float, Color> Cases => new()
    {
        { Gradient.GradientMode.Blend, 0f, new Color(1f, 0f, 0f, 1f) },
        { Gradient.GradientMode.Blend, 0.25f, new Color(0.75f, 0f, 0.25f, 0.75f) },
        { Gradient.GradientMode.Blend, 2f, new Color(0f, 0f, 1f, 0f) },
        { Gradient.GradientMode.Fixed, 0.25f, new Color(0f, 0f, 1f, 0f) },
        { Gradient.GradientMode.Fixed, 0f, new Color(1f, 0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keys_blend_or_hold(Gradient.GradientMode mode, float time, Color expected) =>
        Assert.Equal(expected, RedToBlue(mode).Evaluate(time));

    [Fact]
    public void A_gradient_takes_at_most_eight_keys_of_each_kind()
    {
        var keys = Enumerable.Range(0, 9).Select(i => new GradientColorKey(Color.white, i / 8f)).ToArray();
        Assert.Throws<ArgumentException>(() => new Gradient().colorKeys = keys);
        Assert.Equal(Color.white, new Gradient().Evaluate(0.5f));
    }

    public static TheoryData<MinMaxCurve, float, float, float> Curves => new()
    {
        { new MinMaxCurve(3f), 0.5f, 0f, 3f },
        { new MinMaxCurve(2f, 4f), 0.5f, 0.25f, 2.5f },
        { new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0f, 1f, 1f)), 0.5f, 0f, 1f },
        { new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0f, 1f, 0f), AnimationCurve.Linear(0f, 0f, 1f, 2f)), 0.5f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Min_max_curves_evaluate_in_every_mode(MinMaxCurve curve, float time, float lerp, float expected) =>
        Assert.Equal(expected, curve.Evaluate(time, lerp), 4);

    [Fact]
    public void Min_max_gradients_evaluate_in_every_mode()
    {
        var gradient = RedToBlue(Gradient.GradientMode.Blend);
        Assert.Equal(Color.green, new MinMaxGradient(Color.green).Evaluate(0.3f, 0.1f));
        Assert.Equal(new Color(0.5f, 0.5f, 0f), new MinMaxGradient(Color.red, Color.green).Evaluate(0f, 0.5f));
        Assert.Equal(gradient.Evaluate(0.25f), new MinMaxGradient(gradient).Evaluate(0.25f));
        Assert.Equal(gradient.Evaluate(0.75f), new MinMaxGradient(gradient) { mode = ParticleSystemGradientMode.RandomColor }.Evaluate(0f, 0.75f));
        Assert.Equal(Color.LerpUnclamped(Color.white, gradient.Evaluate(0.5f), 0.5f),
            new MinMaxGradient(new Gradient(), gradient).Evaluate(0.5f, 0.5f));
    }
}
