using Corvel.WorldRender;
using Engine;
using Host.Tests.world;
using Tools;
using WaterSystem;
using World;

namespace Host.Tests.core.Utils;

[Collection(EngineCollection.Name)]
public sealed class DebugUtilTests
{
    private const string ShadowCaster = "ShadowCaster";

    private readonly EngineRun run = new();

    /// <summary>A woken pipeline setting holding one material, left active or not.</summary>
    private static (PipelineAssetSetting Setting, Material Material) Pipeline(bool active)
    {
        var setting = new SceneObject("pipeline", typeof(PipelineAssetSetting)).GetComponent<PipelineAssetSetting>()!;
        var material = new Material("Scene/Tree");
        setting._materials!.Add(material);
        setting.sceneObject.SetActive(active);
        return (setting, material);
    }

    /// <summary>
    /// The sample world started with only "World/Scenery" listed, and the render system's copies of its instanced box
    /// material (that shader) and of its lightmapped one (not listed).
    /// </summary>
    private (SampleWorldView View, Material Tree, Material Rock) World()
    {
        var view = new SampleWorldView();
        view.World._shadowCasterPassShaderControl.Remove(SampleWorld.LightmapShaderName);
        view.Start(() => run.Frame());
        return (view, MaterialOf(view, SampleWorld.BoxId), MaterialOf(view, SampleWorld.LightmappedId));
    }

    private static Material MaterialOf(SampleWorldView view, uint assetId)
    {
        view.Renderer!.RenderSystem!.TryGet(assetId, out var renderer);
        return ((GraphicMeshRenderer)renderer!).Material!;
    }

    private static BigWorldRender HiddenWorld()
    {
        var world = new SceneObject("hidden world", typeof(BigWorldRender)).GetComponent<BigWorldRender>()!;
        world.sceneObject.SetActive(false);
        return world;
    }

    [Fact]
    public void SwitchTreeShadow_reaches_the_active_pipeline_settings_and_the_active_world_renderer_only()
    {
        DebugUtil._treeShadow = true;
        var (setting, settingMaterial) = Pipeline(active: true);
        var (hiddenSetting, hiddenSettingMaterial) = Pipeline(active: false);
        var (view, tree, rock) = World();
        using var started = view;
        var world = view.World;
        var hiddenWorld = HiddenWorld();

        DebugUtil.SwitchTreeShadow();
        Assert.False(DebugUtil._treeShadow);
        Assert.False(setting._shadowEnable);
        Assert.False(settingMaterial.GetShaderPassEnabled(ShadowCaster));
        Assert.False(world._shadowCasterEnable);
        Assert.False(tree.GetShaderPassEnabled(ShadowCaster));
        Assert.True(rock.GetShaderPassEnabled(ShadowCaster));
        Assert.True(hiddenSetting._shadowEnable);
        Assert.True(hiddenSettingMaterial.GetShaderPassEnabled(ShadowCaster));
        Assert.True(hiddenWorld._shadowCasterEnable);

        DebugUtil.SwitchTreeShadow();
        Assert.True(setting._shadowEnable);
        Assert.True(tree.GetShaderPassEnabled(ShadowCaster));
    }

    [Fact]
    public void The_world_renderer_switches_its_listed_shaders_only_when_the_flag_changes()
    {
        var (view, tree, rock) = World();
        using var started = view;
        var world = view.World;
        tree.SetShaderPassEnabled(ShadowCaster, false);
        world.SetShadowCasterPassEnable(true);
        Assert.False(tree.GetShaderPassEnabled(ShadowCaster));

        world.SetShadowCasterPassEnable(false);
        world.SetShadowCasterPassEnable(true);
        Assert.True(tree.GetShaderPassEnabled(ShadowCaster));
        world.SetShadowCasterPassEnable(false);
        Assert.False(tree.GetShaderPassEnabled(ShadowCaster));
        Assert.True(rock.GetShaderPassEnabled(ShadowCaster));
    }

    [Fact]
    public void A_pipeline_setting_collects_each_listed_renderers_material_once_inactive_ones_included()
    {
        var trees = new SceneObject("trees");
        var shared = new Material("Scene/Tree");
        var first = new SceneObject("tree 1");
        first.transform.SetParent(trees.transform);
        first.AddComponent<Renderer>().sharedMaterial = shared;
        var second = new SceneObject("tree 2");
        second.transform.SetParent(trees.transform);
        second.AddComponent<Renderer>().sharedMaterial = shared;
        var hidden = new SceneObject("hidden tree");
        hidden.transform.SetParent(trees.transform);
        var hiddenMaterial = new Material("Scene/Bush");
        hidden.AddComponent<Renderer>().sharedMaterial = hiddenMaterial;
        hidden.SetActive(false);
        var holder = new SceneObject("pipeline");
        holder.SetActive(false);
        var setting = holder.AddComponent<PipelineAssetSetting>();
        setting._shadowControlTrans.Add(trees.transform);

        holder.SetActive(true);
        setting.SetShadow(false);

        Assert.Equal(new[] { shared, hiddenMaterial }, setting._materials);
        Assert.False(shared.GetShaderPassEnabled(ShadowCaster));
        Assert.False(hiddenMaterial.GetShaderPassEnabled(ShadowCaster));
    }

    [Fact]
    public void A_pipeline_setting_switches_only_its_flag_before_it_wakes()
    {
        var obj = new SceneObject("asleep");
        obj.SetActive(false);
        var setting = obj.AddComponent<PipelineAssetSetting>();
        setting.SwitchShadow();
        Assert.False(setting._shadowEnable);
        Assert.Null(setting._materials);
    }

    [Fact]
    public void SwitchWater_reaches_water_on_inactive_objects_too()
    {
        DebugUtil._waterShow = true;
        var sea = new SceneObject("sea", typeof(Water)).GetComponent<Water>()!;
        var lake = new SceneObject("lake", typeof(Water)).GetComponent<Water>()!;
        lake.sceneObject.SetActive(false);
        DebugUtil.SwitchWater();
        Assert.False(sea.enabled);
        Assert.False(lake.enabled);
        DebugUtil.SwitchWater();
        Assert.True(sea.enabled);
        Assert.True(lake.enabled);
    }
}
