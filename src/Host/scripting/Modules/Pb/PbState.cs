namespace Lunet.Modules.Pb;

/// <summary>Everything "pb" keeps for one interpreter: the loaded types, the options, hooks and the reused codec buffers.</summary>
internal sealed class PbState
{
    public PbSchema Schema { get; } = new();
    public PbOptions Options { get; } = new();
    private readonly Stack<PbEncoder> encoders = new();
    private readonly Stack<PbDecoder> decoders = new();

    /// <summary>Registry references to the hook functions by type full name.</summary>
    public Dictionary<string, int> DecodeHooks { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> EncodeHooks { get; } = new(StringComparer.Ordinal);
    /// <summary>Registry references to the metatables given to decoded arrays and maps ("*array", "*map"); 0 for none.</summary>
    public int ArrayMetatableRef { get; set; }
    public int MapMetatableRef { get; set; }
    /// <summary>Registry references to the iterator functions of "pb.types" and "pb.fields".</summary>
    public int TypesNextRef { get; set; }
    public int FieldsNextRef { get; set; }

    // Hooks may encode or decode in the middle of a call; each level takes its own codec and buffer.
    public PbEncoder RentEncoder() => encoders.Count > 0 ? encoders.Pop() : new PbEncoder();

    public void Return(PbEncoder encoder) => encoders.Push(encoder);

    public PbDecoder RentDecoder() => decoders.Count > 0 ? decoders.Pop() : new PbDecoder();

    public void Return(PbDecoder decoder) => decoders.Push(decoder);
}
