using System.Numerics;
using Engine;

namespace Host.Tests.core.Extensions;

[Collection(EngineCollection.Name)]
public sealed class EngineExtensionSceneTests
{
    private readonly EngineRun run = new();

    private static SceneObject Template(int layer)
    {
        var template = SceneObject.CreateDetached("Cell");
        template.layer = layer;
        template.SetActive(false);
        template.transform.localPosition = new Vector3(5, 5, 5);
        template.transform.localScale = new Vector3(2, 2, 2);
        return template;
    }

    [Theory]
    [InlineData(-1, 7)]
    [InlineData(12, 12)]
    [InlineData(0, 0)]
    [InlineData(40, 3)]
    [InlineData(-2, 3)]
    public void AddChild_places_an_active_copy_at_the_parents_origin_with_the_asked_layer(int layer, int expectedLayer)
    {
        var parent = new SceneObject("Grid") { layer = 7 };
        parent.transform.position = new Vector3(10, 0, 0);
        var child = parent.AddChild(Template(3), layer)!;
        Assert.Equal("Cell", child.name);
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(new Vector3(10, 0, 0), child.transform.position);
        Assert.Equal(Vector3.One, child.transform.localScale);
        Assert.Equal(Quaternion.Identity, child.transform.localRotation);
        Assert.Equal(expectedLayer, child.layer);
        Assert.True(child.activeSelf);
        Assert.True(child.InScene());
    }

    [Fact]
    public void AddChild_without_a_parent_leaves_the_copy_at_the_root_and_without_a_template_gives_nothing()
    {
        var template = Template(3);
        var child = ((SceneObject?)null).AddChild(template, 9)!;
        Assert.Null(child.transform.parent);
        Assert.True(child.activeSelf);
        Assert.Equal("Cell", child.name);
        Assert.Equal(3, child.layer);
        Assert.Equal(new Vector3(5, 5, 5), child.transform.localPosition);
        Assert.False(template.InScene());
        Assert.Null(new SceneObject("p").AddChild(null, 0));
    }

    [Fact]
    public void SetParentEx_keeps_the_local_placement_and_ignores_absent_or_destroyed_parents()
    {
        var oldParent = new SceneObject("old");
        var child = new SceneObject("child");
        child.transform.SetParent(oldParent.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var newParent = new SceneObject("new");
        newParent.transform.position = new Vector3(100, 0, 0);

        child.SetParentEx((SceneObject?)null);
        Assert.Same(oldParent.transform, child.transform.parent);
        var gone = new SceneObject("gone");
        EngineObject.DestroyImmediate(gone);
        child.transform.SetParentEx(gone.transform);
        Assert.Same(oldParent.transform, child.transform.parent);

        child.SetParentEx(newParent);
        Assert.Same(newParent.transform, child.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), child.transform.localPosition);
        Assert.Equal(new Vector3(101, 2, 3), child.transform.position);
    }

    [Fact]
    public void The_full_hierarchy_path_runs_from_the_root()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.SetParentEx(a);
        c.SetParentEx(b);
        Assert.Equal("A/B/C", c.transform.GetFullHierarchyPath());
        Assert.Equal("A", a.transform.GetFullHierarchyPath());
    }

    [Fact]
    public void Safe_activation_changes_only_live_objects_whose_flag_differs()
    {
        var obj = new SceneObject("obj", typeof(ActivationCounter));
        var counter = obj.GetComponent<ActivationCounter>()!;
        var before = counter.changes;
        obj.SetActiveEx(true);
        obj.TrySetActive(true);
        Assert.Equal(before, counter.changes);
        counter.SafeSetComponentActiveSelf(false);
        Assert.False(obj.activeSelf);
        Assert.Equal(before + 1, counter.changes);

        EngineObject.DestroyImmediate(obj);
        Assert.True(obj.IsNull());
        obj.SafeSetActiveSelf(true);
        ((SceneObject?)null).SafeSetActiveSelf(true);
        Assert.False(obj.activeSelf);
        Assert.Same(obj, obj.Instantiate());
    }

    [Fact]
    public void Layers_reach_every_descendant_including_inactive_ones()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden");
        hidden.SetParentEx(root);
        hidden.SetActive(false);
        var deep = new SceneObject("deep");
        deep.SetParentEx(hidden);
        root.SetLayerRecursively(5);
        Assert.All(new[] { root, hidden, deep }, obj => Assert.Equal(5, obj.layer));
    }

    [Fact]
    public void Components_are_found_or_added_and_copies_and_destroys_check_presence()
    {
        var obj = new SceneObject("obj");
        var first = obj.GetOrAddComponent<ActivationCounter>();
        Assert.Same(first, obj.GetOrAddComponent<ActivationCounter>());
        Assert.Same(first, obj.GetOrAddComponent(typeof(ActivationCounter)));
        var copy = obj.Instantiate()!;
        Assert.NotSame(obj, copy);
        Assert.True(copy.IsNotNull());
        copy.Destroy();
        run.Frame(0.02);
        Assert.True(copy.IsNull());
        ((SceneObject?)null).Destroy();
    }

    [Fact]
    public void Transform_components_are_read_and_written_one_by_one()
    {
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var obj = new SceneObject("obj");
        obj.SetParentEx(parent);

        obj.SetPositionX(12);
        obj.AddPositionY(3);
        obj.transform.SetLocalPositionZ(4);
        obj.AddLocalScaleX(1);
        Assert.Equal(new Vector3(2, 3, 4), obj.transform.localPosition);
        Assert.Equal(12f, obj.GetPositionX());
        Assert.Equal(2f, obj.GetLocalScaleX());
        Assert.Equal(1f, obj.transform.GetLocalScaleY());

        obj.SetLocalRotationEx(0, 90, 0);
        obj.SetLocalRotationXEx(30);
        Assert.Equal(30f, obj.GetLocalRotationXEx(), 3);
        Assert.Equal(90f, obj.transform.GetLocalRotationYEx(), 3);
        obj.GetRotationQEx(out var qx, out var qy, out var qz, out var qw);
        Assert.Equal(obj.transform.rotation, new Quaternion(qx, qy, qz, qw));
        obj.SetPositionEx(1, 2, 3);
        obj.GetPositionEx(out var x, out var y, out var z);
        Assert.Equal((1f, 2f, 3f), (x, y, z));

        var rect = (RectTransform)new SceneObject("ui", typeof(RectTransform)).transform;
        rect.SetSizeDeltaEx(100, 50);
        rect.GetSizeDeltaEx(out var width, out var height);
        Assert.Equal((100f, 50f), (width, height));
    }

    [Fact]
    public void Ground_directions_and_looks()
    {
        var obj = new SceneObject("obj");
        obj.transform.rotation = QuaternionEx.Euler(30, 90, 0);
        obj.transform.TransformDirectionLua(0, 1, out var dx, out var dy, out var dz);
        Assert.Equal(1f, dx, 4);
        Assert.Equal(0f, dy);
        Assert.Equal(0f, dz, 4);
        obj.transform.TransformDirectionLua(0, 0, out dx, out _, out dz);
        Assert.Equal((0f, 0f), (dx, dz));

        obj.transform.position = new Vector3(1, 5, 1);
        obj.transform.LookAt2D(new Vector2(1, 11));
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, obj.transform.forward), 4);
        var unchanged = obj.transform.rotation;
        obj.transform.LookAt2D(new Vector2(1, 1));
        Assert.Equal(unchanged, obj.transform.rotation);
    }

    [Fact]
    public void Camera_conversions_take_separate_numbers()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.WorldToScreenPointEx(0, 0, 10, out var sx, out var sy, out var sz);
        Assert.Equal((Screen.width / 2f, Screen.height / 2f, 10f), (sx, sy, sz));
        Assert.Equal(new Vector3(0, 0, 10), camera.ViewportToWorldPointEx(0.5f, 0.5f, 10));
    }
}
