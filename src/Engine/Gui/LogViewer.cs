using System.Numerics;

namespace Engine;

// Stand-in until an on-device log viewer: no stack-trace view, search, collapse or sharing.
/// <summary>
/// A developer window of the log: while hidden a small "Log" button (of <see cref="buttonSize"/>) in the top-left corner
/// opens it; shown, it lists the latest messages over the screen, scrolled by the wheel, with the user-data text and
/// buttons to clear and close. Receivers on the same object hear of its start, showing, hiding and every new entry.
/// </summary>
public sealed class LogViewer : Behaviour
{
    public readonly record struct Entry(string condition, string stackTrace, LogType type);

    /// <summary>Entries kept; older ones are dropped.</summary>
    public const int MaxEntries = 1000;

    private const float LineHeight = 20f;

    private readonly List<Entry> entries = new();
    private readonly List<ILogViewerReceiver> receivers = new();
    private Debug.LogCallback? listener;
    private int scroll;
    private bool telling;

    public bool isShowing { get; private set; }

    /// <summary>The size of the button that opens the window.</summary>
    public Vector2 buttonSize { get; set; } = new(32f, 32f);

    /// <summary>A text shown at the top of the window (build or player details).</summary>
    public string UserData { get; set; } = string.Empty;

    public IReadOnlyList<Entry> logs => entries;

    public void Show()
    {
        if (isShowing)
            return;
        isShowing = true;
        Tell(receiver => receiver.OnShowReporter(this));
    }

    public void Hide()
    {
        if (!isShowing)
            return;
        isShowing = false;
        Tell(receiver => receiver.OnHideReporter(this));
    }

    public void Clear()
    {
        entries.Clear();
        scroll = 0;
    }

    protected internal override void OnEnable()
    {
        listener ??= Record;
        Debug.logMessageReceived += listener;
    }

    protected internal override void OnDisable()
    {
        if (listener is not null)
            Debug.logMessageReceived -= listener;
    }

    protected internal override void Start() => Tell(receiver => receiver.OnPreStart(this));

    protected internal override void OnGUI()
    {
        if (!isShowing)
        {
            if (ImmediateGui.Button(new Rect(Vector2.Zero, buttonSize), "Log"))
                Show();
            return;
        }
        DrawWindow();
    }

    private void DrawWindow()
    {
        var width = Screen.width;
        var height = Screen.height;
        ImmediateGui.Box(new Rect(0f, 0f, width, height), UserData);
        if (ImmediateGui.Button(new Rect(width - 90f, 0f, 90f, 40f), "Close"))
            Hide();
        if (ImmediateGui.Button(new Rect(width - 180f, 0f, 90f, 40f), "Clear"))
            Clear();
        var rows = Math.Max(1, (int)((height - 50f) / LineHeight));
        scroll = Math.Clamp(scroll - (int)MathF.Round(Input.mouseScrollDelta.Y * 10f), 0, Math.Max(0, entries.Count - rows));
        var first = Math.Max(0, entries.Count - rows - scroll);
        for (var i = 0; i < rows && first + i < entries.Count; i++)
        {
            var entry = entries[first + i];
            ImmediateGui.Label(new Rect(4f, 50f + i * LineHeight, width - 8f, LineHeight), $"[{entry.type}] {entry.condition}");
        }
    }

    private void Record(string condition, string stackTrace, LogType type)
    {
        var entry = new Entry(condition, stackTrace, type);
        entries.Add(entry);
        if (entries.Count > MaxEntries)
            entries.RemoveAt(0);
        // What a receiver logs (its own failure included) is kept but not sent back to the receivers.
        if (telling)
            return;
        Tell(receiver => receiver.OnLog(this, entry));
    }

    private void Tell(Action<ILogViewerReceiver> call)
    {
        receivers.Clear();
        GetComponents(receivers);
        telling = true;
        try
        {
            foreach (var receiver in receivers)
            {
                try
                {
                    call(receiver);
                }
                catch (Exception e)
                {
                    Debug.LogException(e, this);
                }
            }
        }
        finally
        {
            telling = false;
        }
    }
}
