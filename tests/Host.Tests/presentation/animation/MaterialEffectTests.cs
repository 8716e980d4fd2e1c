/*
 * Checks how MaterialEffect.ChangeMat puts a named set of textures on renderers. A test fills
 * _rendererMaterialInfos by hand, calls ChangeMat with a set name, and reads the result back
 * through TextureOf, which copies the renderer's property block. The effect keeps its blocks per
 * renderer in _renderMatBlockDic, so textures from an earlier call stay until a later set names
 * the same property.
 */
using Engine;
using RenderTools.Utils;
using TestSupport;

namespace Host.Tests.presentation.animation;

/// <summary>Named texture sets applied through each renderer's own property block.</summary>
[Collection(EngineCollection.Name)]
public sealed class MaterialEffectTests
{
    private readonly EngineRun world = new();
    private readonly Texture2D winter = new(1, 1) { name = "winter" };
    private readonly Texture2D winterNormals = new(1, 1) { name = "winter normals" };
    private readonly Texture2D burnt = new(1, 1) { name = "burnt" };

    private static MeshRenderer Renderer(string name) =>
        new SceneObject(name, typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;

    private static MaterailInfo Set(string name, params (string property, Texture texture)[] textures) => new()
    {
        name = name,
        propertyInfos = textures.Select(t => new MaterailPropertyInfo { propertyName = t.property, texture = t.texture }).ToList(),
    };

    private static Texture? TextureOf(Renderer renderer, string property)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetTexture(property);
    }

    [Fact]
    public void A_later_set_that_omits_a_property_leaves_the_earlier_texture_on_it()
    {
        var hull = Renderer("hull");
        var effect = new SceneObject("ship").AddComponent<MaterialEffect>();
        effect._rendererMaterialInfos.Add(new RendererMaterialInfo
        {
            renderer = hull,
            MaterailInfos = [Set("winter", ("_MainTex", winter), ("_BumpMap", winterNormals)), Set("burnt", ("_MainTex", burnt))],
        });
        // The order matters: "winter" fills both properties, then "burnt" names just _MainTex, so
        // _BumpMap has to keep the winter normals.
        effect.ChangeMat("winter");
        effect.ChangeMat("burnt");

        Assert.Same(burnt, TextureOf(hull, "_MainTex"));
        Assert.Same(winterNormals, TextureOf(hull, "_BumpMap"));
    }

    [Fact]
    public void A_key_one_renderer_lacks_leaves_it_unchanged_and_applies_to_the_others_each_with_its_own_block()
    {
        var (hull, sail, mast) = (Renderer("hull"), Renderer("sail"), Renderer("mast"));
        var effect = new SceneObject("ship").AddComponent<MaterialEffect>();
        // The entries cover a match, a renderer without the key, a null renderer, and a mast
        // listed twice. The mast's first entry has two sets called "winter", the first with null
        // properties.
        effect._rendererMaterialInfos.AddRange(
        [
            new RendererMaterialInfo { renderer = hull, MaterailInfos = [Set("winter", ("_MainTex", winter))] },
            new RendererMaterialInfo { renderer = sail, MaterailInfos = [Set("summer", ("_MainTex", burnt))] },
            new RendererMaterialInfo { renderer = null, MaterailInfos = [Set("winter", ("_MainTex", winter))] },
            new RendererMaterialInfo { renderer = mast, MaterailInfos = [new MaterailInfo { name = "winter", propertyInfos = null }, Set("winter", ("_MainTex", burnt))] },
            new RendererMaterialInfo { renderer = mast, MaterailInfos = [Set("winter", ("_Detail", winter))] },
        ]);
        effect.ChangeMat("winter");

        Assert.Same(winter, TextureOf(hull, "_MainTex"));
        Assert.False(sail.HasPropertyBlock());
        // _MainTex stays null on the mast because the first set named "winter" is taken, null list
        // and all, and the second is not tried. The mast's other entry still adds _Detail.
        Assert.Equal((null, winter), (TextureOf(mast, "_MainTex"), TextureOf(mast, "_Detail")));
        // Five entries leave two blocks: the sail had no match, the null renderer is passed over,
        // and both mast entries share one block.
        Assert.Equal(2, effect._renderMatBlockDic.Count);
        Assert.NotSame(effect._renderMatBlockDic[hull], effect._renderMatBlockDic[mast]);
    }
}
