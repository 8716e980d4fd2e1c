using System.Numerics;

namespace Engine;

/// <summary>
/// A backend without a window: a fixed-size surface, scripted input and recorded drawing. Queued input frames are handed
/// out one per frame; once the queue is empty the last state repeats (held buttons stay held, the wheel stops).
/// </summary>
public sealed class HeadlessBackend(int width = 1280, int height = 720) : IBackend
{
    private static readonly IReadOnlySet<KeyCode> NoKeys = new HashSet<KeyCode>();

    private readonly Queue<RawInputFrame> queuedInput = new();
    private readonly List<DrawCommand> lastFrame = new();
    private RawInputFrame lastInput = new(Vector2.Zero, false, 0f, false, NoKeys);

    public bool IsHeadless => true;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool ShouldClose { get; private set; }

    /// <summary>Settable so tests can play a window losing focus or being minimised.</summary>
    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>Frames presented so far.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>A copy of the draw commands of the last presented frame.</summary>
    public IReadOnlyList<DrawCommand> LastFrame => lastFrame;

    public static RawInputFrame NeutralInput => new(Vector2.Zero, false, 0f, false, NoKeys);

    public void EnqueueInput(RawInputFrame frame) => queuedInput.Enqueue(frame);

    public void RequestClose() => ShouldClose = true;

    public RawInputFrame BeginFrame()
    {
        if (queuedInput.TryDequeue(out var next))
            lastInput = next;
        else
            lastInput = lastInput with { WheelNotches = 0f };
        return lastInput;
    }

    public void EndFrame(DrawList frame)
    {
        lastFrame.Clear();
        lastFrame.AddRange(frame.Commands);
        FramesPresented++;
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
