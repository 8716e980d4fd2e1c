using System.Numerics;
using static Engine.Tests.Rendering.Pipeline.PipelineScene;

namespace Engine.Tests.Rendering;

/// <summary>Blits outside any camera land in the frame record in call order.</summary>
[Collection(EngineCollection.Name)]
public sealed class GraphicsBlitTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void A_blit_after_the_frame_was_presented_runs_first_in_the_next_frame_before_the_cameras()
    {
        CameraAt(new Vector3(0, 0, -10), "MainCamera");
        var source = new Texture2D(4, 4);
        var middle = new RenderTexture(2, 2, 0);
        var last = new RenderTexture(2, 2, 0);
        var material = new Material(Shader.Find(BuiltInShaders.HiddenBlitCopy)!);
        void BlitTwice()
        {
            Graphics.Blit(source, middle, material, 1);
            Graphics.Blit(middle, last);
        }
        EngineLoop.endOfFrame += BlitTwice;
        try
        {
            world.Frame();
        }
        finally
        {
            EngineLoop.endOfFrame -= BlitTwice;
        }
        Assert.DoesNotContain(world.Backend.LastFrame.OfType<BlitCommand>(), blit => blit.destination == middle);

        world.Frame();

        var record = world.Backend.LastFrame;
        Assert.Equal(new BlitCommand(source, middle, material, 1), record[0]);
        Assert.Equal(new BlitCommand(middle, last), record[1]);
        Assert.True(middle.IsCreated());
        Assert.True(record.ToList().FindIndex(command => command is CameraBeginCommand) > 1);
    }

    [Fact]
    public void Blits_during_a_frame_keep_their_place_among_its_commands()
    {
        var source = new Texture2D(2, 2);
        var target = new RenderTexture(2, 2, 0);
        var painter = new SceneObject("painter").AddComponent<BlittingPainter>();
        painter.source = source;
        painter.target = target;

        world.Frame();

        Assert.Equal(
            new DrawCommand[] { new ClearCommand(Color.black), new BlitCommand(source, target), new ClearCommand(Color.white) },
            world.Backend.LastFrame);
    }

    private sealed class BlittingPainter : Behaviour
    {
        public Texture2D? source;
        public RenderTexture? target;

        protected internal override void OnGUI()
        {
            Draw2D.Clear(Color.black);
            Graphics.Blit(source!, target!);
            Draw2D.Clear(Color.white);
        }
    }
}
