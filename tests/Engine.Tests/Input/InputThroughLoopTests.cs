using System.Numerics;

namespace Engine.Tests.Input;

[Collection(EngineCollection.Name)]
public sealed class InputThroughLoopTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void Scripted_frames_reach_behaviours_as_touches_mouse_wheel_and_keys()
    {
        var sequence = new TouchSequence(world.Backend.Height)
            .HoldKeys(KeyCode.Escape).Press(new Vector2(640, 100)).HoldKeys().MoveTo(new Vector2(700, 120)).Release().Wheel(-2);
        foreach (var frame in sequence.Frames)
            world.Backend.EnqueueInput(frame);
        var watcher = new SceneObject("watcher").AddComponent<Watcher>();

        for (var i = 0; i < sequence.Frames.Count; i++)
            world.Frame(1.0 / 60);

        Assert.Equal(
            new[]
            {
                "1 Began (640, 100) mouse (640, 100) key down",
                "1 Moved (700, 120) mouse (700, 120) key up",
                "1 Ended (700, 120) mouse (700, 120)",
                "0 wheel -0.2",
            },
            watcher.seen);
    }

    [Fact]
    public void A_new_loop_forgets_a_button_held_in_the_last_run()
    {
        world.Backend.EnqueueInput(new TouchSequence(world.Backend.Height).Press(new Vector2(5, 5)).Frames[0]);
        world.Frame();
        Assert.Equal(1, Engine.Input.touchCount);

        var next = new EngineRun();
        next.Frame();

        Assert.Equal(0, Engine.Input.touchCount);
        Assert.False(Engine.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Unknown_axes_and_touch_indices_are_refused()
    {
        world.Frame();

        Assert.Throws<ArgumentException>(() => Engine.Input.GetAxis("Horizontal"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.GetTouch(0));
    }

    private sealed class Watcher : Behaviour
    {
        public readonly List<string> seen = new();

        protected internal override void Update()
        {
            var line = Engine.Input.touchCount.ToString();
            if (Engine.Input.touchCount > 0)
            {
                var touch = Engine.Input.GetTouch(0);
                var mouse = Engine.Input.mousePosition;
                line += $" {touch.phase} ({touch.position.X}, {touch.position.Y}) mouse ({mouse.X}, {mouse.Y})";
            }
            if (Engine.Input.GetKeyDown(KeyCode.Escape))
                line += " key down";
            if (Engine.Input.GetKeyUp(KeyCode.Escape))
                line += " key up";
            var wheel = Engine.Input.GetAxis("Mouse ScrollWheel");
            if (wheel != 0)
                line += $" wheel {wheel:0.0}";
            seen.Add(line);
        }
    }
}
