using System.Numerics;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class HeadlessBackendTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void Presents_a_copy_of_the_frame_drawing_and_clears_the_shared_list()
    {
        new SceneObject("painter").AddComponent<Painter>();
        world.Frame();

        Assert.Equal([new Mark(1)], world.Backend.LastFrame);
        Assert.Empty(Graphics.frame.Commands);
        Assert.Equal(1, world.Backend.FramesPresented);
        Assert.False(world.Backend.SaveScreenshot("unused.png"));
    }

    [Fact]
    public void Hands_out_queued_input_then_repeats_the_last_state_without_the_wheel()
    {
        var keys = new HashSet<KeyCode> { KeyCode.Space };
        var pressed = new RawInputFrame(new Vector2(10, 20), true, 2f, false, keys);
        world.Backend.EnqueueInput(pressed);

        Assert.Equal(HeadlessBackend.NeutralInput.LeftButtonDown, new HeadlessBackend().BeginFrame().LeftButtonDown);
        Assert.Equal(pressed, world.Backend.BeginFrame());
        Assert.Equal(pressed with { WheelNotches = 0f }, world.Backend.BeginFrame());
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }

    [Fact]
    public void Window_focus_and_minimising_reach_the_behaviours_only_when_the_window_changes()
    {
        var listener = new SceneObject("listener").AddComponent<AppStateListener>();
        world.Frame();

        world.Backend.IsFocused = false;
        world.Frame();
        world.Backend.IsMinimized = true;
        world.Frame();
        world.Backend.IsMinimized = false;
        world.Backend.IsFocused = true;
        world.Frame();
        world.Loop.SetPause(true);
        world.Frame();

        Assert.Equal(["focus False", "pause True", "focus True", "pause False", "pause True"], listener.Seen);
        Assert.True(Application.isPaused);
    }

    private sealed class AppStateListener : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnApplicationFocus(bool hasFocus) => Seen.Add($"focus {hasFocus}");

        protected internal override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused}");
    }

    private sealed record Mark(int Number) : DrawCommand;

    private sealed class Painter : Behaviour
    {
        protected internal override void OnGUI() => Graphics.frame.Add(new Mark(1));
    }
}
