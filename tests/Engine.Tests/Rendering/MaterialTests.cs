namespace Engine.Tests;

public sealed class MaterialTests
{
    [Fact]
    public void Passes_draw_until_switched_off_by_name_in_any_case_and_copies_switch_on_their_own()
    {
        var material = new Material("World/Tree");
        Assert.True(material.GetShaderPassEnabled("ShadowCaster"));
        material.SetShaderPassEnabled("ShadowCaster", false);
        Assert.False(material.GetShaderPassEnabled("shadowcaster"));
        Assert.True(material.GetShaderPassEnabled("Forward"));

        var copy = new Material(material);
        var instance = EngineObject.Instantiate(material);
        copy.SetShaderPassEnabled("ShadowCaster", true);
        instance.SetShaderPassEnabled("Forward", false);
        Assert.False(material.GetShaderPassEnabled("ShadowCaster"));
        Assert.True(material.GetShaderPassEnabled("Forward"));
        Assert.Equal("World/Tree", instance.shaderName);
    }
}
