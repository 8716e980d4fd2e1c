using System.Numerics;

namespace Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class InstantiatedGraphicTests
{
    [Fact]
    public void Copies_of_one_image_template_draw_each_in_its_own_colour_and_place()
    {
        var scene = new CanvasScene();
        var template = SceneObject.CreateDetached("cell", typeof(RectTransform));
        ((RectTransform)template.transform).sizeDelta = new Vector2(10, 10);
        template.AddComponent<Engine.UI.Image>();
        var red = EngineObject.Instantiate(template, scene.canvas.transform);
        var blue = EngineObject.Instantiate(template, scene.canvas.transform);
        red.GetComponent<Engine.UI.Image>()!.color = new Color(1, 0, 0);
        blue.GetComponent<Engine.UI.Image>()!.color = new Color(0, 0, 1);
        ((RectTransform)blue.transform).anchoredPosition = new Vector2(100, 0);

        var vertices = scene.Frame().SelectMany(batch => batch.vertices.ToArray()).ToList();

        Assert.Equal(8, vertices.Count);
        Assert.Equal([(255, 0, 0), (0, 0, 255)], vertices.Select(v => (v.color.r, v.color.g, v.color.b)).Distinct());
        Assert.Equal(100f, vertices.Skip(4).Min(v => v.position.X) - vertices.Take(4).Min(v => v.position.X));
    }

    [Theory]
    [InlineData(typeof(Engine.UI.Image))]
    [InlineData(typeof(Engine.UI.Text))]
    public void A_copy_of_a_drawn_graphic_draws_its_own_mesh_beside_the_original(Type kind)
    {
        var scene = new CanvasScene();
        var original = (Engine.UI.Graphic)scene.Add<RectTransform>("cell", Vector2.Zero, new Vector2(40, 20)).sceneObject.AddComponent(kind);
        if (original is Engine.UI.Text text)
            text.text = "ab";
        var drawn = Assert.Single(scene.Frame()).vertexCount;

        EngineObject.Instantiate(original.sceneObject, scene.canvas.transform);
        var batch = Assert.Single(scene.Frame());

        Assert.Equal((2, 2 * drawn), (batch.graphicCount, batch.vertexCount));
        Assert.Equal(batch.vertices[..drawn].ToArray(), batch.vertices[drawn..].ToArray());
    }
}
