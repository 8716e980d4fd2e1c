namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RendererTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void Reading_material_twice_makes_one_copy_that_dies_with_the_renderer_while_the_shared_one_stays()
    {
        var shared = new Material("Test/Breath");
        var renderer = new SceneObject("ship").AddComponent<Renderer>();
        renderer.sharedMaterial = shared;

        var first = renderer.material;
        var second = renderer.material;
        first!.SetFloat("_Glow", 2f);
        EngineObject.Destroy(renderer.sceneObject);
        world.Frame();

        Assert.Same(first, second);
        Assert.NotSame(shared, first);
        Assert.Same(shared, renderer.sharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_Glow"));
        Assert.False(first.IsAlive());
        Assert.True(shared.IsAlive());
        Assert.Same(shared, renderer.material);
    }

    [Fact]
    public void Materials_copies_every_slot_and_new_shared_materials_drop_the_old_copies()
    {
        var renderer = new SceneObject("ship").AddComponent<Renderer>();
        var hull = new Material("Test/Hull");
        var sail = new Material("Test/Sail");
        renderer.sharedMaterials = new[] { hull, sail };

        var copies = renderer.materials;
        Assert.Equal(copies, renderer.drawnMaterials);
        renderer.sharedMaterials = new[] { sail };

        Assert.All(copies, copy => Assert.False(copy.IsAlive()));
        Assert.Equal(new[] { sail }, renderer.drawnMaterials);
    }

    [Fact]
    public void A_copied_object_draws_its_originals_instance_without_owning_it()
    {
        var renderer = new SceneObject("ship").AddComponent<Renderer>();
        renderer.sharedMaterial = new Material("Test/Hull");
        var instance = renderer.material!;

        var copy = EngineObject.Instantiate(renderer.sceneObject).GetComponent<Renderer>()!;
        EngineObject.DestroyImmediate(copy.sceneObject);

        Assert.Same(instance, renderer.material);
        Assert.True(instance.IsAlive());
    }

    [Fact]
    public void Property_blocks_are_copied_in_and_out_per_renderer_and_per_slot()
    {
        var renderer = new SceneObject("ship").AddComponent<Renderer>();
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        renderer.SetPropertyBlock(block);
        block.SetColor("_Color", Color.green);
        var slotBlock = new MaterialPropertyBlock();
        slotBlock.SetFloat("_Alpha", 0.5f);
        renderer.SetPropertyBlock(slotBlock, 1);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read);

        Assert.True(renderer.HasPropertyBlock());
        Assert.Equal(Color.red, read.GetColor("_Color"));
        Assert.Equal(0.5f, renderer.GetDrawBlock(1)!.GetFloat("_Alpha"));
        Assert.Equal(Color.red, renderer.GetDrawBlock(0)!.GetColor("_Color"));
        renderer.SetPropertyBlock(null);
        renderer.SetPropertyBlock(null, 1);
        Assert.False(renderer.HasPropertyBlock());
    }
}
