using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class ImageGeometryTests
{
    [Theory]
    [InlineData(Image.Type.Simple, Image.FillMethod.Horizontal, 0, 1f, 1f, 2)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Horizontal, 0, 0.3f, 0.3f, 2)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Vertical, 1, 0.5f, 0.5f, 2)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Radial360, 0, 0.25f, 0.25f, 2)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Radial360, 2, 0.625f, 0.625f, 3)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Radial180, 0, 0.5f, 0.5f, 2)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Radial90, 3, 1f, 1f, 2)]
    [InlineData(Image.Type.Filled, Image.FillMethod.Radial90, 0, 0f, 0f, 0)]
    [InlineData(Image.Type.Sliced, Image.FillMethod.Horizontal, 0, 1f, 1f, 18)]
    [InlineData(Image.Type.Tiled, Image.FillMethod.Horizontal, 0, 1f, 1f, 18)]
    public void Image_types_cover_their_share_of_the_rect(Image.Type type, Image.FillMethod method, int origin, float amount, float share, int triangles)
    {
        var scene = new CanvasScene();
        var texture = new Texture2D(40, 40);
        var image = scene.Add<Image>("image", Vector2.Zero, new Vector2(100, 100));
        image.sprite = Sprite.Create(texture, new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        (image.type, image.fillMethod, image.fillOrigin, image.fillAmount) = (type, method, origin, amount);

        var batches = scene.Frame();

        var area = batches.Sum(Area);
        Assert.Equal(share * 100 * 100, area, 1);
        Assert.Equal(triangles, batches.Sum(batch => batch.indexCount) / 3);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        var scene = new CanvasScene();
        var image = scene.Add<Image>("image", Vector2.Zero, new Vector2(100, 100));
        image.sprite = Sprite.Create(new Texture2D(40, 20), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 200f);
        image.preserveAspect = true;

        var area = scene.Frame().Sum(Area);
        image.SetNativeSize();

        Assert.Equal(100 * 50, area, 1);
        // 200 sprite pixels per unit against the canvas's 100: each canvas unit shows two sprite pixels.
        Assert.Equal(new Vector2(20, 10), ((RectTransform)image.transform).sizeDelta);
    }

    private static float Area(UIBatch batch)
    {
        var vertices = batch.vertices;
        var indices = batch.indices;
        var sum = 0f;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = vertices[indices[i]].position;
            var b = vertices[indices[i + 1]].position;
            var c = vertices[indices[i + 2]].position;
            sum += MathF.Abs(Vector3.Cross(b - a, c - a).Z) / 2f;
        }
        return sum;
    }
}
