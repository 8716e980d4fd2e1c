/*
 * Exercises two components that push float and colour values into materials: SkinMeshMatAnimation
 * writes shared materials of a skinned renderer by list index, and MatMPBAnimation writes through
 * property blocks. The tests set public fields on the component, run a frame where one is needed
 * and read the material or block back. xUnit builds a new instance of the class per test, so the
 * world and the log capture start fresh, and tests in one collection do not run in parallel.
 */
using Engine;
using Host.Tests.presentation.animation;
using TestSupport;
using Vey_VFXSetMatProperties;

namespace Host.Tests.presentation.render;

/// <summary>Values keyed on the components reach shared materials of a skinned renderer, or property blocks of instances and renderers.</summary>
[Collection(EngineCollection.Name)]
public sealed class MaterialPropertyAnimationTests : IDisposable
{
    private readonly EngineRun world = new();
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    private static Material Glowing(string name)
    {
        var shader = new Shader("Glow");
        shader.AddProperty(new ShaderProperty("_Glow", ShaderPropertyType.Float));
        shader.AddProperty(new ShaderProperty("_Tint", ShaderPropertyType.Color));
        return new Material(shader) { name = name };
    }

    private static SkinMeshMatAnimation Skinned(params Material[] materials)
    {
        var body = new SceneObject("body", typeof(SkinnedMeshRenderer));
        body.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials = materials;
        return body.AddComponent<SkinMeshMatAnimation>();
    }

    /// <summary>
    /// Float and colour are judged separately: with index 1 and _Missing the float stays 0 while
    /// _Tint still turns red. Index 2 is one past the two materials and -1 lies below them, so
    /// neither writes. Mat02AllNull follows the sign of the index in these rows, so it is true for
    /// 2 as well as for 1.
    /// </summary>
    [Theory]
    [InlineData(2, "_Glow", false)]
    [InlineData(-1, "_Glow", false)]
    [InlineData(1, "_Glow", true)]
    [InlineData(1, "_Missing", false)]
    public void A_slot_writes_only_a_material_inside_the_list_and_a_property_it_has(int index, string floatName, bool written)
    {
        var materials = new[] { Glowing("skin"), Glowing("armour") };
        var animation = Skinned(materials);
        animation.Mat02Name_Index = index;
        animation.Mat02FloatPropName01 = floatName;
        animation.Mat02FloatPropValue01 = 0.75f;
        animation.Mat02ColorPropName02 = "_Tint";
        animation.Mat02ColorPropValue02 = Color.red;
        // The component was added to an active object, so it was enabled before these fields had
        // values; switching it off and on runs its enabling again with them set.
        animation.enabled = false;
        animation.enabled = true;
        world.Frame();

        Assert.Equal(written ? 0.75f : 0f, materials[1].GetFloat("_Glow"));
        Assert.Equal(index == 1 ? Color.red : Color.clear, materials[1].GetColor("_Tint"));
        Assert.Equal((0f, index >= 0), (materials[0].GetFloat("_Glow"), animation.Mat02AllNull));
    }

    /// <summary>
    /// The check runs while the component is being added, so the log switches are set first and no
    /// frame is needed.
    /// </summary>
    [Fact]
    public void On_an_object_without_a_skinned_renderer_it_reports_and_switches_itself_off()
    {
        Log.SetLogSwitcher(true, true, false);
        var animation = new SceneObject("rock").AddComponent<SkinMeshMatAnimation>();

        Assert.False(animation.enabled);
        Assert.Equal(["不是蒙皮物体，无效脚本"], log.Conditions);
    }

    [Fact]
    public void With_an_instance_and_a_renderer_only_the_instance_renderers_are_written()
    {
        var instance = BakedClips.Instance("horse");
        instance.Play("idle", 1f, false);
        var banner = new SceneObject("banner", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var animation = new SceneObject("fx").AddComponent<MatMPBAnimation>();
        (animation.animInstance, animation._renderer) = (instance, banner);
        (animation.FloatPropName_2, animation.FloatPropValue_2) = ("_Dissolve", 0.5f);
        (animation.ColorPropName_3, animation.ColorPropValue_3) = ("_Rim", Color.green);
        world.Frame();

        // The test never sets _AnimInfo itself, so its W of 60 shows that the instance's own
        // animation data and the keyed values stand side by side in one block.
        var block = new MaterialPropertyBlock();
        Assert.All(instance.Renderers!, renderer =>
        {
            renderer!.GetPropertyBlock(block);
            Assert.Equal((0.5f, Color.green, 60f), (block.GetFloat("_Dissolve"), block.GetColor("_Rim"), block.GetVector("_AnimInfo").W));
        });
        Assert.False(banner.HasPropertyBlock());
    }

    [Fact]
    public void A_lone_renderer_gets_the_values_through_its_block_and_names_are_stored_trimmed()
    {
        var banner = new SceneObject("banner", typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var animation = new SceneObject("fx").AddComponent<MatMPBAnimation>();
        animation._renderer = banner;
        (animation.FloatPropName_1, animation.FloatPropValue_1) = ("  _Dissolve ", 0.25f);
        animation.ColorPropName_1 = "";
        // Validate is what trims the stored name, so it must run before the frame that writes
        // under that name; the empty colour name must not stop the float from arriving.
        animation.Validate();
        world.Frame();

        var block = new MaterialPropertyBlock();
        banner.GetPropertyBlock(block);
        Assert.Equal("_Dissolve", animation.FloatPropName_1);
        Assert.Equal(0.25f, block.GetFloat("_Dissolve"));
    }
}
