namespace Lunet.Modules.Pb;

/// <summary>Everything "pb" keeps for one interpreter: the loaded types, the options, hooks and the reused codec buffers.</summary>
internal sealed class PbState
{
    public PbSchema Schema { get; } = new();
    public PbOptions Options { get; } = new();
    public PbEncoder Encoder { get; } = new();
    public PbDecoder Decoder { get; } = new();
    /// <summary>Registry references to the hook functions by type full name.</summary>
    public Dictionary<string, int> DecodeHooks { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> EncodeHooks { get; } = new(StringComparer.Ordinal);
    /// <summary>Registry references to the metatables given to decoded arrays and maps ("*array", "*map"); 0 for none.</summary>
    public int ArrayMetatableRef { get; set; }
    public int MapMetatableRef { get; set; }
    /// <summary>Registry reference to the Lua function that turns a list of tuples into the iterators of "pb.types" and "pb.fields".</summary>
    public int IteratorMakerRef { get; set; }
}
