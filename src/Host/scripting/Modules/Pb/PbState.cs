namespace Lunet.Modules.Pb;

/// <summary>
/// Everything "pb" and its companion modules keep for one interpreter: the active state (types, options, hooks),
/// the script objects of slices, buffers and states, and the reused codec buffers.
/// </summary>
internal sealed class PbState
{
    private readonly Stack<PbEncoder> encoders = new();
    private readonly Stack<PbDecoder> decoders = new();

    /// <summary>The state "pb" works with now; "pb.state" swaps it.</summary>
    public PbLoaded Active { get; set; } = new();

    public PbSchema Schema => Active.Schema;
    public PbOptions Options => Active.Options;
    public Dictionary<string, int> DecodeHooks => Active.DecodeHooks;
    public Dictionary<string, int> EncodeHooks => Active.EncodeHooks;

    public int ArrayMetatableRef
    {
        get => Active.ArrayMetatableRef;
        set => Active.ArrayMetatableRef = value;
    }

    public int MapMetatableRef
    {
        get => Active.MapMetatableRef;
        set => Active.MapMetatableRef = value;
    }

    /// <summary>Registry references to the iterator functions of "pb.types" and "pb.fields".</summary>
    public int TypesNextRef { get; set; }
    public int FieldsNextRef { get; set; }

    /// <summary>The managed objects behind the scripts' slice, buffer and state userdata, by block address.</summary>
    public Dictionary<IntPtr, object> Objects { get; } = [];

    /// <summary>Scratch objects for "pb.pack" and "pb.unpack".</summary>
    public PbBuffer PackBuffer { get; } = new();
    public PbSlice UnpackSlice { get; } = new();

    /// <summary>How each message type is encoded, prepared on its first encode.</summary>
    public Dictionary<PbType, PbEncodePlan> EncodePlans { get; } = [];

    /// <summary>The field and enum value names as script strings, made once.</summary>
    public PbKeys Keys { get; } = new();

    /// <summary>Strings whose addresses "pb.unsafe" handed out, so only those ranges are read back.</summary>
    public PbUnsafeRegions UnsafeRegions { get; } = new();

    /// <summary>Releases a state whose last script object went, unless it is still active or held elsewhere.</summary>
    public void Forget(IntPtr L, PbLoaded loaded)
    {
        if (loaded == Active || Objects.ContainsValue(loaded))
            return;
        loaded.Release(L);
    }

    // Hooks may encode or decode in the middle of a call; each level takes its own codec and buffer.
    public PbEncoder RentEncoder() => encoders.Count > 0 ? encoders.Pop() : new PbEncoder();

    public void Return(PbEncoder encoder) => encoders.Push(encoder);

    public PbDecoder RentDecoder() => decoders.Count > 0 ? decoders.Pop() : new PbDecoder();

    public void Return(PbDecoder decoder) => decoders.Push(decoder);
}
