/*
 * Checks how TemplateLightmap merges a template's baked maps into the scene-wide
 * LightmapSettings.lightmaps table. Template builds an object that registers its maps when it is
 * activated, and Table turns the scene's slots into one line of names for comparison. Slots are
 * shared by reference count, held in S_LightmapDataRefenceCount, and are emptied rather than
 * removed when the last user is destroyed. The table and the counts are static, so they are
 * cleared before and after each test.
 */
using System.Numerics;
using Engine;
using RenderTools.TemplateLightmap;
using TestSupport;

namespace Host.Tests.presentation.animation;

/// <summary>Templates merging their baked lightmaps into the scene's table, sharing slots and freeing them with the last user.</summary>
[Collection(EngineCollection.Name)]
public sealed class TemplateLightmapTests : IDisposable
{
    private readonly EngineRun world = new();
    private readonly LogCapture log = new();
    private readonly Texture2D harbourColour = new(4, 4) { name = "harbour colour" };
    private readonly Texture2D harbourDir = new(4, 4) { name = "harbour dir" };
    private readonly Texture2D towerColour = new(4, 4) { name = "tower colour" };
    private readonly Texture2D towerDir = new(4, 4) { name = "tower dir" };
    private readonly Texture2D sceneColour = new(4, 4) { name = "scene colour" };

    public TemplateLightmapTests()
    {
        // Slot numbers in the assertions count from an empty table, so entries left by another
        // test would shift them.
        TemplateLightmap.Clear();
        LightmapSettings.lightmaps = [];
    }

    public void Dispose()
    {
        TemplateLightmap.Clear();
        LightmapSettings.lightmaps = [];
        log.Dispose();
    }

    private static TemplateLightmap.CustomLightmapData Map(Texture2D? colour, Texture2D? dir = null) => new(colour, dir, null);

    /// <summary>
    /// Builds a template whose parts use the given map numbers, or map 0 for a single part when
    /// none are given. The parts are separate root objects, not children, and part i gets an x
    /// offset of 0.25 * i so that their records can be told apart.
    /// </summary>
    private static TemplateLightmap Template(string name, TemplateLightmap.CustomLightmapData[] maps, int[]? rendererMaps = null, TemplateLightmap.LightInfo[]? lights = null)
    {
        var root = new SceneObject(name);
        // Kept inactive while the fields are filled; activating it at the end is what makes the
        // template read them, so the fields have to be complete by then.
        root.SetActive(false);
        var template = root.AddComponent<TemplateLightmap>();
        template.m_TemplateLightMapData = maps;
        template.m_RendererInfo = (rendererMaps ?? [0]).Select((map, i) => new TemplateLightmap.RendererInfo
        {
            renderer = new SceneObject($"{name} part {i}", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>(),
            lightmapIndex = map,
            lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0.25f * i, 0f),
        }).ToArray();
        template.m_LightInfo = lights;
        root.SetActive(true);
        return template;
    }

    /// <summary>
    /// A freed slot still counts as an entry and prints as "empty", which lets the tests see that
    /// positions do not move.
    /// </summary>
    private static string Table() => string.Join(" | ", LightmapSettings.lightmaps.Select(map => map.lightmapColor?.name ?? "empty"));

    [Fact]
    public void Two_instances_of_one_template_share_its_slots_until_both_are_destroyed()
    {
        var harbour = new[] { Map(harbourColour), Map(towerColour) };
        var first = Template("harbour a", harbour);
        var second = Template("harbour b", harbour);
        EngineObject.Destroy(first.sceneObject);
        // The frame carries out the pending destroy; the table is read after it.
        world.Frame();
        var afterOne = Table();
        EngineObject.Destroy(second.sceneObject);
        world.Frame();

        Assert.Equal("harbour colour | tower colour", afterOne);
        // Both slots stay in the table with no colour map, since removing them would change the
        // indices that other renderers hold.
        Assert.Equal("empty | empty", Table());
        Assert.Empty(TemplateLightmap.S_LightmapDataRefenceCount);
    }

    [Fact]
    public void A_template_whose_lightmaps_the_scene_has_adds_no_entry_and_points_its_renderers_at_them()
    {
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = sceneColour }, new LightmapData { lightmapColor = towerColour }];
        var tower = Template("tower", [Map(towerColour)], [0, 0]);

        Assert.Equal("scene colour | tower colour", Table());
        Assert.All(tower.m_RendererInfo!, info => Assert.Equal(1, info.renderer!.lightmapIndex));
        // GetRenderInfo answers with the template's own map number, 0, while the renderer itself
        // carries the scene slot, 1. The 0.25 is the x offset of part 1.
        Assert.Equal((0, new Vector4(0.5f, 0.5f, 0.25f, 0f)), tower.GetRenderInfo(tower.m_RendererInfo![1].renderer!));
    }

    [Fact]
    public void A_freed_slot_is_reused_before_any_entry_is_appended()
    {
        var harbour = Template("harbour", [Map(harbourColour)]);
        Template("scenery", [Map(sceneColour)]);
        EngineObject.Destroy(harbour.sceneObject);
        world.Frame();
        // Slot 0 is free and slot 1 holds the scenery, so the tower's first map goes into 0 and
        // its second is appended as 2. Its one renderer names map 1 and therefore ends on scene
        // slot 2.
        var tower = Template("tower", [Map(towerColour), Map(towerDir)], [1]);

        Assert.Equal("tower colour | scene colour | tower dir", Table());
        Assert.Equal(2, tower.m_RendererInfo![0].renderer!.lightmapIndex);
    }

    [Theory]
    [InlineData(true, LightmapsMode.CombinedDirectional)]
    [InlineData(false, LightmapsMode.NonDirectional)]
    public void Equal_numbers_of_colour_and_direction_maps_switch_the_scene_to_directional_lightmaps(bool withDirections, LightmapsMode mode)
    {
        // Starts from the opposite mode, so the assertion can pass only if the template changes
        // it.
        LightmapSettings.lightmapsMode = withDirections ? LightmapsMode.NonDirectional : LightmapsMode.CombinedDirectional;
        // With directions there are 2 colour and 2 direction maps, which counts as equal; without
        // them it is 2 against 0.
        Template("harbour", [Map(harbourColour, withDirections ? harbourDir : null), Map(towerColour, withDirections ? towerDir : null)]);

        Assert.Equal(mode, LightmapSettings.lightmapsMode);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void In_play_mode_a_mixed_light_takes_the_shadows_off_the_renderers(int mixedMode, bool shadowless)
    {
        world.Frame();
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        var light = new TemplateLightmap.LightInfo { light = lamp, lightmapBaketype = (int)LightmapBakeType.Mixed, mixedLightingMode = mixedMode };
        var harbour = Template("harbour", [Map(harbourColour)], [0, 0], [light]);

        // Both lights are baked as Mixed, so the mixed lighting mode alone decides: 2 turns shadow
        // casting off and 0 leaves it on.
        Assert.All(harbour.m_RendererInfo!, info => Assert.Equal(shadowless ? ShadowCastingMode.Off : ShadowCastingMode.On, info.renderer!.shadowCastingMode));
        Assert.Equal((true, LightmapBakeType.Mixed, (MixedLightingMode)mixedMode, 0, 0),
            (lamp.bakingOutput.isBaked, lamp.bakingOutput.lightmapBakeType, lamp.bakingOutput.mixedLightingMode,
                lamp.bakingOutput.occlusionMaskChannel, lamp.bakingOutput.probeOcclusionLightIndex));
    }

    [Fact]
    public void A_template_that_saw_a_scene_load_still_frees_its_slots_when_destroyed()
    {
        var harbour = Template("harbour", [Map(harbourColour)]);
        // Lets the template outlive the scene load, so that its later destroy is what frees the
        // slot.
        EngineObject.DontDestroyOnLoad(harbour.sceneObject);
        SceneManager.LoadScene("sea");
        // The lookup uses a newly built key, so it works because keys compare by their textures. A
        // count of 1 shows that the load neither dropped the template's use nor counted it twice.
        var afterLoad = (Table(), TemplateLightmap.S_LightmapDataRefenceCount[Map(harbourColour)]);
        EngineObject.Destroy(harbour.sceneObject);
        world.Frame();

        Assert.Equal(("harbour colour", 1), afterLoad);
        Assert.Equal("empty", Table());
    }

    [Fact]
    public void A_renderer_naming_a_lightmap_the_template_lacks_is_left_as_it_is_with_one_warning()
    {
        Log.SetLogSwitcher(false, true, true);
        var harbour = Template("harbour", [Map(harbourColour)], [0, 3]);

        // Map 3 is out of range for a template with one map, so that renderer keeps -1, while part
        // 0 is still set to slot 0.
        Assert.Equal((0, -1), (harbour.m_RendererInfo![0].renderer!.lightmapIndex, harbour.m_RendererInfo[1].renderer!.lightmapIndex));
        Assert.Equal(["renderer harbour part 1 names lightmap 3 of a template with 1; left as it is"], log.Conditions);
        Assert.Same(harbourColour, harbour.GetLightmapData(0)!.lightmapColor);
        Assert.Null(harbour.GetLightmapData(1));
    }
}
