using System.Numerics;
using Engine;

namespace Host.Tests.core.Helpers;

[Collection(EngineCollection.Name)]
public sealed class SceneHelperTests : IDisposable
{
    private readonly List<SceneObject> _roots = [];

    public void Dispose()
    {
        foreach (SceneObject root in _roots)
            EngineObject.DestroyImmediate(root);
    }

    public sealed class Probe : Behaviour
    {
    }

    public sealed class VisibilityProbe : BehaviourEvent
    {
        public void Show() => OnBecameVisible();

        public void Hide() => OnBecameInvisible();
    }

    private sealed class Annotated
    {
        [Reference(ReferenceType.Atlas, Path = "Assets/UI/Main.asset")]
        public string? atlas = null;
    }

    [Fact]
    public void Path_segments_are_created_once_and_then_reused()
    {
        SceneObject parent = Root("parent");
        Transform a = Child(parent.transform, "a");

        Transform c = parent.transform.GetOrAddTransform("a/b/c")!;

        Assert.Equal("c", c.name);
        Assert.Equal("b", c.parent!.name);
        Assert.Same(a, c.parent.parent);
        Assert.Equal(1, parent.transform.childCount);
        Assert.True(c.sceneObject.activeSelf);

        Assert.Same(c, parent.transform.GetOrAddTransform("a/b/c"));
        Assert.Equal(1, a.childCount);
        Assert.Equal(1, c.parent.childCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_name_gives_the_parent(string? name)
    {
        SceneObject parent = Root("parent");
        Assert.Same(parent.transform, parent.transform.GetOrAddTransform(name));
    }

    [Fact]
    public void A_trailing_slash_gives_the_last_segment()
    {
        SceneObject parent = Root("parent");
        Transform x = parent.transform.GetOrAddTransform("x/")!;
        Assert.Equal("x", x.name);
        Assert.Same(parent.transform, x.parent);
    }

    [Fact]
    public void New_children_keep_their_local_coordinates_and_take_the_given_placement()
    {
        SceneObject parent = Root("parent");
        parent.transform.position = new Vector3(10, 0, 0);

        Transform plain = parent.transform.GetOrAddTransform("plain")!;
        Assert.Equal(Vector3.Zero, plain.localPosition);

        Transform placed = parent.transform.GetOrAddTransform("placed", new Vector3(1, 2, 3), new Vector3(0, 90, 0))!;
        Assert.Equal(new Vector3(1, 2, 3), placed.localPosition);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), placed.localRotation) < 0.01f);
    }

    [Fact]
    public void Get_or_add_component_adds_once_and_can_enable()
    {
        SceneObject root = Root("root");

        Probe added = root.GetOrAddComponent<Probe>()!;
        added.enabled = false;
        Assert.Same(added, root.transform.GetOrAddComponent<Probe>());
        Assert.False(added.enabled);

        Assert.Same(added, root.GetOrAddComponent(typeof(Probe), set_enable: true));
        Assert.True(added.enabled);
        Assert.Single(root.GetComponents<Probe>());
    }

    [Fact]
    public void Get_or_add_component_on_nothing_gives_nothing()
    {
        Assert.Null(ComponentExtensions.GetOrAddComponent<Probe>((Component?)null));
        Assert.Null(ComponentExtensions.GetOrAddComponent((SceneObject?)null, typeof(Probe)));
    }

    [Theory]
    [InlineData(true, 0, 8)]
    [InlineData(false, 8, 8)]
    public void Layer_change_of_renderers_only_leaves_the_other_objects(bool changeRenderOnly, int plainLayer, int drawnLayer)
    {
        SceneObject root = Root("root");
        Transform drawn = Child(root.transform, "drawn");
        drawn.sceneObject.AddComponent<Renderer>();
        Transform hidden = Child(root.transform, "hidden");
        hidden.sceneObject.AddComponent<Renderer>();
        hidden.sceneObject.SetActive(false);

        SceneObjectUtil.ChangeLayer(root, 8, changeRenderOnly);

        Assert.Equal(plainLayer, root.layer);
        Assert.Equal(drawnLayer, drawn.sceneObject.layer);
        Assert.Equal(0, hidden.sceneObject.layer);
    }

    [Fact]
    public void The_base_camera_lookup_finds_the_first_overlay_camera_only()
    {
        SceneObject root = Root("rig");
        root.AddComponent<Camera>();
        Assert.Null(SceneObjectUtil.GetBaseCamera(root));

        Transform overlay = Child(root.transform, "overlay");
        var camera = overlay.sceneObject.AddComponent<Camera>();
        camera.renderType = CameraRenderType.Overlay;

        Assert.Same(camera, SceneObjectUtil.GetBaseCamera(root));
    }

    [Fact]
    public void Layer_change_spares_the_ignored_layer_and_inactive_children()
    {
        SceneObject root = Root("root");
        Transform kept = Child(root.transform, "kept");
        kept.sceneObject.layer = 5;
        Transform moved = Child(kept, "moved");
        moved.sceneObject.layer = 3;
        Transform hidden = Child(root.transform, "hidden");
        hidden.sceneObject.SetActive(false);

        SceneObjectUtil.ChangeLayer(root, 8, 5);

        Assert.Equal(8, root.layer);
        Assert.Equal(5, kept.sceneObject.layer);
        Assert.Equal(8, moved.sceneObject.layer);
        Assert.Equal(0, hidden.sceneObject.layer);
    }

    [Fact]
    public void Visibility_changes_raise_the_event()
    {
        SceneObject root = Root("root");
        VisibilityProbe probe = root.AddComponent<VisibilityProbe>();
        var seen = new List<bool>();
        probe.visibleEvent.AddListener(seen.Add);

        probe.Show();
        probe.Hide();

        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void A_copy_has_its_own_visibility_listeners()
    {
        SceneObject template = Root("template");
        VisibilityProbe original = template.AddComponent<VisibilityProbe>();
        var seen = new List<string>();
        original.visibleEvent.AddListener(_ => seen.Add("template"));
        SceneObject copy = EngineObject.Instantiate(template);
        _roots.Add(copy);
        VisibilityProbe copied = copy.GetComponent<VisibilityProbe>()!;
        copied.visibleEvent.AddListener(_ => seen.Add("copy"));

        copied.Show();

        Assert.Equal(["copy"], seen);
    }

    [Fact]
    public void Reference_annotation_records_its_type_and_path()
    {
        var annotation = (Reference)Attribute.GetCustomAttribute(typeof(Annotated).GetField("atlas")!, typeof(Reference))!;
        Assert.Equal(ReferenceType.Atlas, annotation.RefType);
        Assert.Equal("Assets/UI/Main.asset", annotation.Path);
    }

    private SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        _roots.Add(root);
        return root;
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent, worldPositionStays: false);
        return child.transform;
    }
}
