using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class Draw2DTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void Calls_during_a_frame_reach_the_backend_in_order()
    {
        var texture = new Texture2D(2, 2);
        var painter = new SceneObject("painter").AddComponent<Painter>();
        painter.texture = texture;

        world.Frame();

        Assert.Equal(
            new DrawCommand[]
            {
                new ClearCommand(Color.black),
                new RectCommand(new Rect(10, 20, 30, 40), Color.red),
                new TextCommand("loading", new Vector2(5, 6), 20, Color.white),
                new TextureCommand(texture, new Rect(0, 0, 64, 64), Color.white),
            },
            world.Backend.LastFrame);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 600, 550f)]
    [InlineData(10f, 500f, 20f, 100f, 600, 0f)]
    public void Rects_are_flipped_to_a_top_left_origin(float x, float y, float width, float height, int screenHeight, float expectedTop)
    {
        var converted = RaylibDrawing.ToTopLeft(new Rect(x, y, width, height), screenHeight);

        Assert.Equal((x, expectedTop, width, height), (converted.X, converted.Y, converted.Width, converted.Height));
    }

    [Fact]
    public void Text_boxes_hang_from_their_top_after_the_flip()
    {
        Assert.Equal(new Vector2(5, 570), RaylibDrawing.TextOrigin(new Vector2(5, 10), 20, 600));
    }

    [Fact]
    public void Colours_are_clamped_and_rounded_to_bytes()
    {
        var converted = RaylibDrawing.ToRaylib(new Color(1.5f, -0.2f, 0.5f, 1f));

        Assert.Equal((255, 0, 128, 255), (converted.R, converted.G, converted.B, converted.A));
    }

    private sealed class Painter : Behaviour
    {
        public Texture2D? texture;

        protected internal override void OnGUI()
        {
            Draw2D.Clear(Color.black);
            Draw2D.Rect(new Rect(10, 20, 30, 40), Color.red);
            Draw2D.Text("loading", 5, 6, 20, Color.white);
            Draw2D.Texture(texture!, new Rect(0, 0, 64, 64));
        }
    }
}
