namespace Engine;

/// <summary>A named group of profiler markers, each with its own enabled flag; the known ones are static properties.</summary>
public sealed class ProfilerCategory
{
    private ProfilerCategory(string name) => this.name = name;

    public string name { get; }

    public bool enabled { get; set; } = true;

    public static ProfilerCategory Render { get; } = new("Render");

    public static ProfilerCategory Scripts { get; } = new("Scripts");

    public static ProfilerCategory Gui { get; } = new("GUI");

    public static ProfilerCategory Physics { get; } = new("Physics");

    public static ProfilerCategory Animation { get; } = new("Animation");

    public static ProfilerCategory Ai { get; } = new("AI");

    public static ProfilerCategory Audio { get; } = new("Audio");

    public static ProfilerCategory Video { get; } = new("Video");

    public static ProfilerCategory Particles { get; } = new("Particles");

    public static ProfilerCategory Lighting { get; } = new("Lighting");

    public static ProfilerCategory Network { get; } = new("Network");

    public static ProfilerCategory Loading { get; } = new("Loading");

    public static ProfilerCategory Input { get; } = new("Input");

    public static ProfilerCategory Memory { get; } = new("Memory");

    public static ProfilerCategory FileIO { get; } = new("File IO");

    public static ProfilerCategory Internal { get; } = new("Internal");

    public override string ToString() => name;
}
