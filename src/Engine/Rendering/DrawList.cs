namespace Engine;

/// <summary>
/// The drawing recorded on the main thread during one frame, executed by the backend at the end of it. It keeps the
/// global shader values and keywords and the culling switch as they stood when the frame began; each later change is
/// recorded in place (<see cref="GlobalSetCommand"/>, <see cref="GlobalKeywordCommand"/>, <see cref="InvertCullingCommand"/>),
/// so every draw can be given the values then in force. With the frame's <see cref="constants"/> and the views its camera and
/// shadow commands carry, it holds everything a backend needs to draw it.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> commands = new();
    private readonly ShaderPropertyStore startGlobals = new();
    private readonly HashSet<string> startKeywords = new(StringComparer.Ordinal);

    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>Lights, ambient, fog and lightmaps of the frame, as its cameras began.</summary>
    public FrameConstants constants { get; internal set; } = FrameConstants.None;

    /// <summary>The frame's time (<see cref="Time.timeSinceLevelLoad"/>, the shaders' "_Time") as its cameras began.</summary>
    public float time { get; internal set; }

    /// <summary>Whether front and back faces were swapped as the frame began.</summary>
    public bool startInvertCulling { get; private set; }

    /// <summary>The global values the frame started from, for a backend that replays the changes in order.</summary>
    internal ShaderPropertyStore startValues => startGlobals;

    internal IReadOnlySet<string> startKeywordSet => startKeywords;

    public void Add(DrawCommand command) => commands.Add(command);

    public void Clear()
    {
        commands.Clear();
        constants = FrameConstants.None;
        time = 0f;
    }

    /// <summary>The global value of a property as a draw at <paramref name="commandIndex"/> sees it.</summary>
    public ShaderValue GlobalAt(int commandIndex, int nameID) =>
        LastBefore(commandIndex, startGlobals.Get(nameID), command => command is GlobalSetCommand set && set.nameID == nameID ? set.value : null);

    /// <summary>Whether a global keyword is on for a draw at <paramref name="commandIndex"/>.</summary>
    public bool GlobalKeywordAt(int commandIndex, string keyword) =>
        LastBefore(commandIndex, startKeywords.Contains(keyword),
            command => command is GlobalKeywordCommand switched && switched.keyword == keyword ? switched.enabled : null);

    /// <summary>A copy of another frame: its commands and the globals it started from.</summary>
    public void CopyFrom(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        commands.Clear();
        commands.AddRange(other.commands);
        constants = other.constants;
        time = other.time;
        startInvertCulling = other.startInvertCulling;
        startGlobals.CopyFrom(other.startGlobals);
        startKeywords.Clear();
        startKeywords.UnionWith(other.startKeywords);
    }

    /// <summary>Takes the global store as it stands now as the frame's starting values.</summary>
    internal void SnapshotGlobals()
    {
        Shader.CopyGlobalsInto(startGlobals, startKeywords);
        startInvertCulling = Graphics.invertCulling;
    }

    /// <summary>The value the last command before an index recorded, or the frame's starting value.</summary>
    private T LastBefore<T>(int commandIndex, T initial, Func<DrawCommand, T?> recorded) where T : struct
    {
        var value = initial;
        var end = Math.Min(commandIndex, commands.Count);
        for (var i = 0; i < end; i++)
        {
            if (recorded(commands[i]) is { } changed)
                value = changed;
        }
        return value;
    }
}
