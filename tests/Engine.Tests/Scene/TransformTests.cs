using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class TransformTests
{
    private readonly EngineRun world = new();
    private readonly Transform parent;
    private readonly Transform child;

    public TransformTests()
    {
        parent = new SceneObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child = new SceneObject("child").transform;
        child.position = new Vector3(0, 0, 5);
    }

    [Fact]
    public void SetParent_keeping_the_world_placement()
    {
        child.SetParent(parent, worldPositionStays: true);

        VectorAssert.Near(new Vector3(0, 0, 5), child.position);
        VectorAssert.Near(new Vector3(-2.5f, 0, -5), child.localPosition);
        VectorAssert.Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);
        VectorAssert.Near(Vector3.One, child.lossyScale);
        VectorAssert.SameRotation(Quaternion.Identity, child.rotation);
        Assert.Same(parent, child.parent);
        Assert.Equal(1, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void SetParent_keeping_the_local_placement()
    {
        child.SetParent(parent, worldPositionStays: false);

        VectorAssert.Near(new Vector3(0, 0, 5), child.localPosition);
        // Forward 5 scaled by 2 and turned right about y lands 10 further along +x.
        VectorAssert.Near(new Vector3(20, 0, 0), child.position);
        VectorAssert.Near(Vector3.UnitX, child.forward);

        child.SetParent(null, worldPositionStays: true);
        VectorAssert.Near(new Vector3(20, 0, 0), child.position);
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
    }

    [Fact]
    public void Points_directions_and_the_matrix_agree()
    {
        child.SetParent(parent, false);
        var point = new Vector3(1, 2, 3);

        var world = child.TransformPoint(point);
        VectorAssert.Near(world, Vector3.Transform(point, child.localToWorldMatrix), 1e-4f);
        VectorAssert.Near(point, child.InverseTransformPoint(world), 1e-4f);
        VectorAssert.Near(point, Vector3.Transform(world, child.worldToLocalMatrix), 1e-4f);
        VectorAssert.Near(Vector3.UnitX, child.TransformDirection(Vector3.UnitZ));
        VectorAssert.Near(Vector3.UnitZ, child.InverseTransformDirection(Vector3.UnitX));
        VectorAssert.Near(new Vector3(2, 0, 0), child.TransformVector(Vector3.UnitZ));
    }

    [Fact]
    public void LookAt_RotateAround_and_Euler_properties()
    {
        child.LookAt(new Vector3(5, 0, 5));
        VectorAssert.Near(Vector3.UnitX, child.forward);
        Assert.Equal(90f, child.eulerAngles.Y, 1e-3f);

        child.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        VectorAssert.Near(new Vector3(5, 0, 0), child.position);
        VectorAssert.Near(-Vector3.UnitZ, child.forward);

        child.localEulerAngles = new Vector3(0, -90, 0);
        Assert.Equal(270f, child.localEulerAngles.Y, 1e-3f);
        VectorAssert.Near(-Vector3.UnitX, child.forward);
    }

    [Fact]
    public void Children_keep_their_order_and_paths_find_them()
    {
        var a = Make("a", parent);
        var b = Make("b", parent);
        var c = Make("c", b);
        b.SetSiblingIndex(0);

        Assert.Equal([b, a], new[] { parent.GetChild(0), parent.GetChild(1) });
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(c, parent.Find("b/c"));
        Assert.Null(parent.Find("a/c"));
        Assert.Same(c.sceneObject, SceneObject.Find("/parent/b/c"));
        Assert.Same(c.sceneObject, SceneObject.Find("parent/b/c"));
        Assert.Same(b.sceneObject, SceneObject.Find("b"));
        Assert.Null(SceneObject.Find("/b/c"));

        b.sceneObject.SetActive(false);
        Assert.Null(SceneObject.Find("/parent/b/c"));
        Assert.Same(c, parent.Find("b/c"));
    }

    [Fact]
    public void A_parent_cannot_move_under_its_own_child()
    {
        Debug.writeToConsole = false;
        try
        {
            child.SetParent(parent);
            parent.SetParent(child);
            Assert.Null(parent.parent);
        }
        finally
        {
            Debug.writeToConsole = true;
        }
    }

    [Fact]
    public void RectTransform_rect_follows_its_anchors_in_the_parent_rect()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform)).transform as RectTransform;
        Assert.NotNull(canvas);
        canvas.sizeDelta = new Vector2(800, 600);
        var panel = new SceneObject("panel").AddComponent<RectTransform>();
        panel.SetParent(canvas, false);
        panel.anchorMin = new Vector2(0, 0);
        panel.anchorMax = new Vector2(1, 0.5f);
        panel.pivot = new Vector2(0, 0);
        panel.sizeDelta = new Vector2(-20, 10);
        panel.anchoredPosition = new Vector2(10, 5);

        Assert.Equal(new Rect(0, 0, 780, 310), panel.rect);
        Assert.Equal(new Vector3(-390, -295, 0), panel.localPosition);
        Assert.Equal(new Vector2(10, 5), panel.offsetMin);
        Assert.Equal(new Vector2(-10, 15), panel.offsetMax);

        canvas.sizeDelta = new Vector2(1000, 600);
        Assert.Equal(980f, panel.rect.width);
        panel.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100);
        Assert.Equal(100f, panel.rect.height);
        Assert.Same(panel, panel.sceneObject.transform);
    }

    private static Transform Make(string name, Transform under)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(under, false);
        return t;
    }

    [Fact]
    public void A_kept_world_matrix_follows_every_change_up_the_chain()
    {
        var root = new SceneObject("root").transform;
        var middle = new SceneObject("middle").transform;
        var leaf = new SceneObject("leaf").transform;
        middle.SetParent(root, false);
        leaf.SetParent(middle, false);
        leaf.localPosition = new Vector3(1f, 0f, 0f);
        var seen = new List<Vector3>();
        void See() => seen.Add(Vector3.Transform(Vector3.Zero, leaf.localToWorldMatrix));

        See();
        root.position = new Vector3(0f, 10f, 0f);
        See();
        middle.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        See();
        root.localScale = new Vector3(2f, 2f, 2f);
        See();
        leaf.SetParent(null, false);
        See();
        var copy = EngineObject.Instantiate(middle.sceneObject).transform;
        copy.SetParent(root, false);
        root.position = Vector3.Zero;

        var expected = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 10f, 0f), new Vector3(-1f, 10f, 0f), new Vector3(-2f, 10f, 0f), new Vector3(1f, 0f, 0f) };
        Assert.Equal(expected.Length, seen.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], seen[i]) < 1e-4f, $"step {i}: {seen[i]}");
        Assert.Equal(copy.position, Vector3.Transform(Vector3.Zero, copy.localToWorldMatrix));
    }
}
