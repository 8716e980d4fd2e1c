using System.Numerics;

namespace Engine.Tests;

public sealed class ShapeTests
{
    [Theory]
    [InlineData(0, 5, 0, 0, -1, 0, true, 5)]
    [InlineData(0, 5, 0, 1, 0, 0, false, 0)]
    [InlineData(0, 5, 0, 0, 1, 0, false, -5)]
    [InlineData(0, -2, 0, 0, 1, 0, true, 2)]
    public void Plane_raycast_reports_the_distance_ahead_of_the_origin(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float expectedEnter)
    {
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        Assert.Equal(hit, ground.Raycast(ray, out var enter));
        Assert.Equal(expectedEnter, enter, 1e-5f);
    }

    [Fact]
    public void Plane_sides_and_closest_point()
    {
        var plane = new Plane(new Vector3(0, 2, 0), new Vector3(0, 1, 0));
        Assert.Equal(-1f, plane.distance);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(5, 3, 5)));
        Assert.True(plane.GetSide(new Vector3(0, 3, 0)));
        Assert.Equal(new Vector3(5, 1, 5), plane.ClosestPointOnPlane(new Vector3(5, 3, 5)));
        // Seen from +y, a -> b -> c runs clockwise in the x/z ground plane.
        Assert.Equal(Vector3.UnitY, new Plane(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX).normal);
    }

    [Fact]
    public void Bounds_grow_contain_and_intersect_rays()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        box.Encapsulate(new Vector3(3, 0, 0));

        Assert.Equal(new Vector3(-1, -1, -1), box.min);
        Assert.Equal(new Vector3(3, 1, 1), box.max);
        Assert.True(box.Contains(new Vector3(3, 1, 1)));
        Assert.True(box.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out var distance));
        Assert.Equal(4f, distance, 1e-5f);
        Assert.False(box.IntersectRay(new Ray(new Vector3(-5, 5, 0), Vector3.UnitX)));
        Assert.True(box.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitY), out var inside));
        Assert.Equal(0f, inside);
        Assert.Equal(1f, box.SqrDistance(new Vector3(4, 0, 0)));
    }

    [Fact]
    public void Rect_edges_and_containment()
    {
        var rect = new Rect(10, 20, 30, 40);
        Assert.Equal(new Vector2(25, 40), rect.center);
        Assert.Equal(40f, rect.xMax);
        Assert.True(rect.Contains(new Vector2(10, 20)));
        Assert.False(rect.Contains(new Vector2(40, 20)));
        Assert.True(rect.Overlaps(new Rect(35, 55, 10, 10)));
        Assert.Equal(Rect.MinMaxRect(10, 20, 40, 60), rect);
        rect.xMin = 0;
        Assert.Equal((0f, 40f), (rect.x, rect.width));
    }

    [Fact]
    public void Colors_convert_between_floats_and_bytes()
    {
        Color32 bytes = new Color(1f, 0.5f, 0f, 0.2f);
        Assert.Equal(new Color32(255, 128, 0, 51), bytes);
        Color back = bytes;
        Assert.Equal(0.2f, back.a, 1e-6f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.clear, Color.white, 0.5f));
        Color.RGBToHSV(Color.HSVToRGB(0.25f, 0.5f, 0.8f), out var h, out var s, out var v);
        Assert.Equal((0.25f, 0.5f, 0.8f), (MathF.Round(h, 4), MathF.Round(s, 4), MathF.Round(v, 4)));
    }

    [Fact]
    public void TRS_is_scale_then_rotate_then_translate()
    {
        var t = new Vector3(1, 2, 3);
        var r = Quaternion.Euler(10, 20, 30);
        var s = new Vector3(2, 3, 4);
        var p = new Vector3(0.5f, -1, 2);

        var m = MatrixEx.TRS(t, r, s);

        VectorAssert.Near(t + QuaternionEx.Rotate(r, s * p), Vector3.Transform(p, m));
    }
}
