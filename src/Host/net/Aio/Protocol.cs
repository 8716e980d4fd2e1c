namespace Aio;

/// <summary>One protocol message: its type number and its body.</summary>
public class Protocol
{
    public Protocol(int type, byte[] data)
    {
        Type = type;
        Data = data;
    }

    public int Type { get; set; }

    public byte[] Data { get; set; }
}
