namespace Engine.Tests;

public sealed class ColorSpaceTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 0.0030960f)]
    [InlineData(0.42f, 0.1473190f)]
    [InlineData(0.5f, 0.2140411f)]
    [InlineData(1f, 1f)]
    public void Gamma_channels_follow_the_srgb_curve(float gamma, float linear)
    {
        Assert.Equal(linear, Mathf.GammaToLinearSpace(gamma), 5);
    }

    [Fact]
    public void Linear_colour_converts_each_channel_and_keeps_alpha()
    {
        var linear = new Color(0.42f, 0.48f, 0.63f, 0.5f).linear;

        Assert.Equal(0.147319f, linear.r, 5);
        Assert.Equal(0.195994f, linear.g, 5);
        Assert.Equal(0.354692f, linear.b, 5);
        Assert.Equal(0.5f, linear.a);
    }
}
