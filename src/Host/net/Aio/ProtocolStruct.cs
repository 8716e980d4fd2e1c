namespace Aio;

/// <summary>The value-type twin of <see cref="Protocol"/>, queued by the link without extra allocations.</summary>
public struct ProtocolStruct
{
    public ProtocolStruct(int type, byte[] data)
    {
        Type = type;
        Data = data;
    }

    public int Type { get; set; }

    public byte[] Data { get; set; }
}
