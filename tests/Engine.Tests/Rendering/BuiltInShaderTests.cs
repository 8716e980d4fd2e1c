namespace Engine.Tests.Rendering;

public sealed class BuiltInShaderTests
{
    [Theory]
    [InlineData("Unlit/Texture", 2000, "SRPDefaultUnlit")]
    [InlineData("Unlit/Color", 2000, "SRPDefaultUnlit")]
    [InlineData("Standard", 2000, "UniversalForward ShadowCaster")]
    [InlineData("Sprites/Default", 3000, "SRPDefaultUnlit")]
    [InlineData("UI/Default", 3000, "SRPDefaultUnlit")]
    [InlineData("Particles/Unlit", 3000, "SRPDefaultUnlit")]
    [InlineData("Hidden/BlitCopy", 2000, "SRPDefaultUnlit")]
    [InlineData("Hidden/Vignette", 2000, "SRPDefaultUnlit")]
    [InlineData("Hidden/Error", 2000, "SRPDefaultUnlit")]
    public void Each_built_in_shader_comes_from_its_embedded_json_with_an_instanced_variant(string name, int queue, string lightModes)
    {
        var shader = Shader.Find(name)!;

        Assert.Equal(name, shader.name);
        Assert.Equal(queue, shader.renderQueue);
        Assert.Equal(lightModes, string.Join(' ', shader.passes.Select(pass => pass.lightMode)));
        Assert.Contains("INSTANCING_ON", shader.keywords);
        Assert.All(shader.passes, pass => Assert.Contains("in mat4 instanceTransform;", pass.vertexSource));
        Assert.Equal(ShaderJson.Write(shader), ShaderJson.Write(ShaderJson.Read(ShaderJson.Write(shader))));
    }
}
