using System.Numerics;
using Corvel.WorldRender;
using Engine;
using Tools;
using World;

namespace Host.Tests.world;

/// <summary>The shipped sample world started by the world map component, drawn headless.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleWorldSceneTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly SampleWorldView view = new();

    public void Dispose()
    {
        view.Dispose();
        WorldModuleZone.Instance.ClearData();
    }

    [Fact]
    public void The_markers_draw_one_by_one_the_boxes_instanced_and_the_pairs_as_placed_templates()
    {
        view.Start(() => run.Frame());

        run.Frame();

        var draws = run.Backend.DrawsOf(view.Camera);
        var drawn = view.Renderer!.DrawnObjects;
        var markers = draws.OfType<DrawMeshCommand>().Where(draw => draw.material.name == "marker").ToList();
        Assert.Equal(SampleWorld.Markers, markers.Select(draw => draw.matrix.Translation).OrderBy(p => p.Z).ThenBy(p => p.X));
        Assert.All(markers, draw => Assert.Equal(new Color(1, 0, 0, 1), draw.material.color));
        var instanced = draws.OfType<DrawMeshInstancedCommand>().ToLookup(draw => draw.material.name);
        Assert.Equal(drawn.Count(entry => entry.assetId == SampleWorld.BoxId), instanced["box"].Sum(draw => draw.matrices.Length));
        Assert.Equal(drawn.Count(entry => entry.assetId == SampleWorld.LightmappedId), instanced["lightmapped"].Sum(draw => draw.matrices.Length));
        Assert.All(instanced["lightmapped"], draw =>
        {
            Assert.True(draw.material.IsKeywordEnabled("LIGHTMAP_ON"));
            Assert.Equal(draw.matrices.Length, draw.block!.GetVectorArray("_LightmapST").Length);
            Assert.NotNull(draw.block.GetTexture("_Lightmap"));
        });
        Assert.True(drawn.Count(entry => entry.assetId == SampleWorld.BoxId) > 900, "most boxes are in view");
        var pairs = view.Renderer.ResourceRoot!.Count(child => child.sceneObject.activeSelf && child.name.StartsWith("scenery_pair"));
        Assert.Equal(drawn.Count(entry => entry.assetId == SampleWorld.PairId), pairs);
        // The camera's own culling may leave out a box of a pair placed at the edge of the view.
        Assert.InRange(draws.OfType<DrawMeshCommand>().Count(draw => draw.material.name is "pair_a" or "pair_b"), 2 * pairs - 8, 2 * pairs);
    }

    [Fact]
    public void The_shadow_switch_reaches_the_render_system_s_copies_of_the_listed_shaders()
    {
        view.Start(() => run.Frame());
        var materials = Enumerable.Range(1, 3).Select(id => Material((uint)id)).ToList();

        view.World.SetShadowCasterPassEnable(false);
        var off = materials.Select(material => material.GetShaderPassEnabled("ShadowCaster")).ToList();
        view.World.SwitchShadowCasterPassEnable();

        Assert.Equal([false, false, false], off);
        Assert.All(materials, material => Assert.True(material.GetShaderPassEnabled("ShadowCaster")));
    }

    [Fact]
    public void The_zone_map_loads_on_a_pool_thread_and_calls_back_with_four_zones()
    {
        var called = false;

        view.World.LoadMapData(SampleWorld.ZoneMapFile, () => called = true);
        Pump.Until(() => called, () =>
        {
            view.Assets.Update(0, 0);
            run.Frame();
        }, "the zone map");

        Assert.Equal(4, view.World.MapData!.zones!.Count);
        Assert.True(WorldModuleZone.Instance.IsInited());
    }

    private Material Material(uint assetId)
    {
        view.Renderer!.RenderSystem!.TryGet(assetId, out var renderer);
        return ((GraphicMeshRenderer)renderer!).Material!;
    }
}
