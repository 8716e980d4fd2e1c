using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class SceneObjectTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_points_internal_references_at_the_copies()
    {
        var outside = new SceneObject("outside");
        var template = new SceneObject("template");
        template.layer = 5;
        template.tag = "Ship";
        var turret = new SceneObject("turret");
        turret.transform.SetParent(template.transform, false);
        turret.transform.localPosition = new Vector3(0, 2, 0);
        var link = template.AddComponent<Link>();
        link.target = turret;
        link.targetTransform = turret.transform;
        link.external = outside;
        link.all = [turret.transform, outside.transform];
        link.numbers = [1, 2];
        link.count = 7;
        turret.AddComponent<Marker>();

        var copy = EngineObject.Instantiate(template, new Vector3(100, 0, 0), Quaternion.Identity);
        var copiedLink = copy.GetComponent<Link>()!;
        var copiedTurret = copy.transform.Find("turret")!.sceneObject;

        Assert.Equal("template(Clone)", copy.name);
        Assert.Equal((5, "Ship"), (copy.layer, copy.tag));
        Assert.NotSame(turret, copiedTurret);
        Assert.Same(copiedTurret, copiedLink.target);
        Assert.Same(copiedTurret.transform, copiedLink.targetTransform);
        Assert.Same(outside, copiedLink.external);
        Assert.Equal([copiedTurret.transform, outside.transform], copiedLink.all);
        Assert.NotSame(link.numbers, copiedLink.numbers);
        Assert.Equal(7, copiedLink.count);
        Assert.True(copiedLink.woke);
        Assert.NotNull(copiedTurret.GetComponent<Marker>());
        VectorAssert.Near(new Vector3(100, 2, 0), copiedTurret.transform.position);
        Assert.Same(turret.transform, link.targetTransform);
        Assert.Equal(1, template.transform.childCount);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var template = SceneObject.CreateDetached("template");
        var link = template.AddComponent<Link>();
        Assert.False(link.woke);

        var parent = new SceneObject("parent");
        var copy = EngineObject.Instantiate(link, parent.transform);

        Assert.NotSame(link, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.True(copy.woke);
        Assert.False(link.woke);
        Assert.Null(template.scene);
    }

    [Fact]
    public void Children_queries_skip_inactive_objects_unless_asked()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>();
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Marker>();
        var below = new SceneObject("below");
        below.transform.SetParent(hidden.transform);
        var deep = below.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(3, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        Assert.Null(hidden.GetComponentInChildren<Marker>());
        Assert.Same(hidden.GetComponent<Marker>(), hidden.GetComponentInChildren<Marker>(true));
        Assert.Same(root.GetComponent<Marker>(), deep.GetComponentInParent<Marker>());
        Assert.Same(deep, deep.GetComponentInParent<Marker>(includeInactive: true));
        Assert.False(below.activeInHierarchy);
        Assert.True(below.activeSelf);
    }

    [Fact]
    public void Components_are_found_by_class_and_interface_across_loaded_scenes()
    {
        var obj = new SceneObject("obj", typeof(Marker));
        var inactive = new SceneObject("inactive", typeof(Marker));
        inactive.SetActive(false);

        Assert.Same(obj.GetComponent<Marker>(), obj.GetComponent<IMarked>());
        Assert.Same(obj.GetComponent<Marker>(), obj.GetComponent(typeof(IMarked)));
        Assert.Equal(2, obj.GetComponents<Component>().Length);
        Assert.IsType<Marker>(obj.AddComponent(typeof(Marker)));
        Assert.Equal(2, obj.GetComponents<Marker>().Length);
        Assert.Equal(2, SceneObject.FindObjectsOfType<Marker>().Length);
        Assert.Equal(3, SceneObject.FindObjectsOfType<IMarked>(includeInactive: true).Length);
        Assert.Same(obj.GetComponent<Marker>(), SceneObject.FindFirstObjectOfType<Marker>());
        Assert.Throws<ArgumentException>(() => obj.AddComponent(typeof(string)));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.layer = 32);
    }

    private interface IMarked;

    [Fact]
    public void A_destroyed_object_takes_no_new_components_and_leaves_no_behaviour_registered()
    {
        var registered = BehaviourRunner.count;
        var obj = new SceneObject("doomed", typeof(DestroysOwnerInAwake), typeof(Marker));

        Assert.False(obj.IsAlive());
        Assert.Null(obj.GetComponent<Marker>());
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Marker>());
        Assert.Equal(registered, BehaviourRunner.count);
    }

    [Fact]
    public void A_component_added_to_a_parent_by_a_childs_OnDestroy_is_destroyed_with_the_parent()
    {
        var registered = BehaviourRunner.count;
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform, false);
        var adder = child.AddComponent<AddsToParentOnDestroy>();

        EngineObject.DestroyImmediate(parent);

        Assert.NotNull(adder.added);
        Assert.False(adder.added.IsAlive());
        Assert.Equal(registered, BehaviourRunner.count);
    }

    private sealed class DestroysOwnerInAwake : Behaviour
    {
        protected internal override void Awake() => EngineObject.DestroyImmediate(sceneObject);
    }

    private sealed class AddsToParentOnDestroy : Behaviour
    {
        public Marker? added;

        protected internal override void OnDestroy() => added = transform.parent!.sceneObject.AddComponent<Marker>();
    }

    [Fact]
    public void Destroy_callbacks_cannot_move_objects_out_of_or_into_the_tree_being_destroyed()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<LeavesParentOnDestroy>();
        var outsider = new SceneObject("outsider");
        var outsiderMarker = outsider.AddComponent<Marker>();
        parent.AddComponent<AdoptsOnDestroy>().adoptee = outsider;

        EngineObject.DestroyImmediate(parent);

        Assert.False(child.IsAlive());
        Assert.Null(SceneObject.Find("child"));
        Assert.True(outsider.IsAlive());
        Assert.True(outsiderMarker.IsAlive());
        Assert.Null(outsider.transform.parent);
        Assert.Same(outsider, SceneObject.Find("outsider"));
    }

    private sealed class LeavesParentOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => transform.SetParent(null);
    }

    private sealed class AdoptsOnDestroy : Behaviour
    {
        public SceneObject? adoptee;

        protected internal override void OnDestroy() => adoptee!.transform.SetParent(transform);
    }

    [Fact]
    public void Instantiate_at_a_position_places_the_copy_before_its_behaviours_wake()
    {
        var template = SceneObject.CreateDetached("template", typeof(PlacementProbe));
        var under = new SceneObject("under");
        under.transform.position = new Vector3(0, 10, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), turn, under.transform);

        var probe = copy.GetComponent<PlacementProbe>()!;
        VectorAssert.Near(new Vector3(5, 0, 0), probe.positionAtAwake);
        VectorAssert.Near(new Vector3(5, 0, 0), probe.positionAtEnable);
        Assert.True(Quaternion.Dot(turn, probe.rotationAtAwake) > 0.9999f);
        Assert.Same(under.transform, copy.transform.parent);
    }

    private sealed class PlacementProbe : Behaviour
    {
        public Vector3 positionAtAwake;
        public Vector3 positionAtEnable;
        public Quaternion rotationAtAwake;

        protected internal override void Awake()
        {
            positionAtAwake = transform.position;
            rotationAtAwake = transform.rotation;
        }

        protected internal override void OnEnable() => positionAtEnable = transform.position;
    }

    private sealed class Marker : Behaviour, IMarked;

    private sealed class Link : Behaviour
    {
        public SceneObject? target;
        public Transform? targetTransform;
        public SceneObject? external;
        public List<Transform> all = new();
        public int[] numbers = [];
        public int count;
        public bool woke;

        protected internal override void Awake() => woke = true;
    }
}
