using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class MaterialTests
{
    private static readonly Color ShaderDefault = new(0.1f, 0.2f, 0.3f, 1f);
    private static readonly Color MaterialValue = new(1f, 0f, 0f, 1f);
    private static readonly Color BlockValue = new(0f, 1f, 0f, 1f);
    private static readonly Color GlobalValue = new(0f, 0f, 1f, 1f);

    public MaterialTests() => Shader.ResetGlobals();

    private static Shader WaterShader()
    {
        var shader = new Shader("Test/Water");
        shader.AddProperty(ShaderProperty.Color("_Color", ShaderDefault));
        shader.AddProperty(ShaderProperty.Texture("_MainTex", "black"));
        shader.AddKeyword("LIGHTMAP_ON");
        shader.AddKeyword("_VEY_QUALITY_LOW");
        shader.passes.Add(new ShaderPass("Forward", "void main() {}", "void main() {}") { lightMode = "UniversalForward" });
        shader.passes.Add(new ShaderPass("ShadowCaster", "void main() {}", "void main() {}") { lightMode = "ShadowCaster" });
        return shader;
    }

    public static TheoryData<bool, bool, bool, Color> DeclaredColorCases => new()
    {
        { true, true, true, BlockValue },
        { true, false, true, MaterialValue },
        { false, false, true, ShaderDefault },
        { false, true, false, BlockValue },
    };

    [Theory]
    [MemberData(nameof(DeclaredColorCases))]
    public void A_declared_property_takes_the_block_then_the_material_then_the_shader_default_never_the_global(
        bool inMaterial, bool inBlock, bool inGlobal, Color expected)
    {
        var material = new Material(WaterShader());
        var block = new MaterialPropertyBlock();
        if (inMaterial)
            material.SetColor("_Color", MaterialValue);
        if (inBlock)
            block.SetColor("_Color", BlockValue);
        if (inGlobal)
            Shader.SetGlobalColor("_Color", GlobalValue);

        Assert.Equal(expected, (Color)material.Resolve("_Color", block).vector);
    }

    [Fact]
    public void An_undeclared_uniform_set_globally_reaches_the_draw_and_the_material_getters_see_defaults()
    {
        var material = new Material(WaterShader());
        var grab = new RenderTexture(64, 32, 0);
        Shader.SetGlobalTexture("_CustomGrabTex", grab);

        var drawn = material.Resolve("_CustomGrabTex");

        Assert.Equal(ShaderValueKind.Texture, drawn.kind);
        Assert.Same(grab, drawn.texture);
        Assert.Same(grab, Shader.GetGlobalTexture("_CustomGrabTex"));
        Assert.Same(Texture2D.blackTexture, material.mainTexture);
        Assert.Equal(ShaderDefault, material.color);
        Assert.True(material.HasProperty("_Color"));
        Assert.False(material.HasProperty("_CustomGrabTex"));
    }

    [Fact]
    public void Per_instance_colours_in_a_block_reach_the_draw_one_per_instance_as_they_were_given()
    {
        var material = new Material(WaterShader());
        var colours = new List<Vector4> { (Vector4)Color.red, (Vector4)Color.green, (Vector4)Color.blue };
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_Color", colours);
        colours[0] = Vector4.Zero;

        var drawn = material.Resolve("_Color", block);

        Assert.Equal(ShaderValueKind.VectorArray, drawn.kind);
        Assert.Equal(new[] { (Vector4)Color.red, (Vector4)Color.green, (Vector4)Color.blue }, drawn.vectors);
        block.Clear();
        Assert.Equal(ShaderDefault, (Color)material.Resolve("_Color", block).vector);
    }

    [Fact]
    public void The_variant_is_the_declared_keywords_on_in_the_material_or_globally()
    {
        var material = new Material(WaterShader());
        material.EnableKeyword("LIGHTMAP_ON");
        Shader.EnableKeyword("_VEY_QUALITY_LOW");
        Shader.EnableKeyword("UNKNOWN");

        Assert.Equal(new[] { "LIGHTMAP_ON", "_VEY_QUALITY_LOW" }, material.GetActiveVariant());

        Shader.DisableKeyword("_VEY_QUALITY_LOW");
        material.DisableKeyword("LIGHTMAP_ON");
        Assert.Empty(material.GetActiveVariant());
    }

    [Fact]
    public void Values_by_name_and_id_meet_and_texture_scale_and_offset_share_the_st_vector()
    {
        var material = new Material(WaterShader());
        material.SetFloat(Shader.PropertyToID("_Alpha"), 0.25f);
        material.SetInt("_Layer", 3);
        material.SetVectorArray("_Offsets", new[] { Vector4.One, Vector4.UnitX });
        material.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        material.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        material.renderQueue = 2450;

        Assert.Equal(0.25f, material.GetFloat("_Alpha"));
        Assert.Equal(3, material.GetInt(Shader.PropertyToID("_Layer")));
        Assert.Equal(new[] { Vector4.One, Vector4.UnitX }, material.GetVectorArray("_Offsets"));
        Assert.Equal(new Vector4(2f, 3f, 0.5f, 0.25f), material.GetVector("_MainTex_ST"));
        Assert.Equal(2450, material.renderQueue);
        material.renderQueue = -1;
        Assert.Equal(Shader.GeometryQueue, material.renderQueue);
        Assert.Equal(2, material.passCount);
        Assert.Equal(1, material.FindPass("shadowcaster"));
        Assert.Equal(-1, material.FindPass("Meta"));
    }

    [Fact]
    public void Setters_on_a_destroyed_material_do_nothing_and_throw_nothing()
    {
        var material = new Material(WaterShader());
        material.SetFloat("_Breath", 0.5f);
        EngineObject.DestroyImmediate(material);

        material.SetFloat("_Breath", 1f);
        material.color = Color.red;
        material.SetTexture("_MainTex", Texture2D.whiteTexture);
        material.EnableKeyword("LIGHTMAP_ON");
        material.SetShaderPassEnabled("ShadowCaster", false);
        material.renderQueue = 3000;

        Assert.False(material.IsAlive());
        Assert.Equal(0.5f, material.GetFloat("_Breath"));
        Assert.Equal(ShaderDefault, material.color);
        Assert.False(material.IsKeywordEnabled("LIGHTMAP_ON"));
        Assert.True(material.GetShaderPassEnabled("ShadowCaster"));
    }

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

    [Fact]
    public void Copies_keep_their_own_values_and_keywords()
    {
        var material = new Material(WaterShader());
        material.SetColor("_Color", MaterialValue);
        material.EnableKeyword("LIGHTMAP_ON");

        var copy = new Material(material);
        var instance = EngineObject.Instantiate(material);
        copy.SetColor("_Color", BlockValue);
        instance.DisableKeyword("LIGHTMAP_ON");

        Assert.Equal(MaterialValue, material.color);
        Assert.True(material.IsKeywordEnabled("LIGHTMAP_ON"));
        Assert.Equal(MaterialValue, instance.color);
        Assert.Same(material.shader, copy.shader);
    }

    [Fact]
    public void Find_prefers_the_first_loaded_shader_of_a_name_over_later_ones_and_built_ins()
    {
        var first = new Shader("Unlit/Texture");
        var second = new Shader("Unlit/Texture");
        var builtIn = Shader.Find("Unlit/Texture");
        Shader.AddLoaded(first);
        Shader.AddLoaded(second);

        Assert.NotNull(builtIn);
        Assert.NotSame(first, builtIn);
        Assert.Same(first, Shader.Find("Unlit/Texture"));
        EngineObject.DestroyImmediate(first);
        Assert.Same(builtIn, Shader.Find("Unlit/Texture"));
        Assert.Null(Shader.Find("No/Such"));
    }
}
