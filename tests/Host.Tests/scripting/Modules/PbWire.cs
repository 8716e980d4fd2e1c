using Google.Protobuf;

namespace Host.Tests.scripting.Modules;

/// <summary>Builds expected wire bytes with Google.Protobuf's own writer, independently of the module.</summary>
internal sealed class PbWire
{
    private readonly MemoryStream stream = new();
    private readonly CodedOutputStream output;

    public PbWire()
    {
        output = new CodedOutputStream(stream, leaveOpen: true);
    }

    public PbWire Tag(int field, WireFormat.WireType type) => Do(() => output.WriteTag(field, type));

    public PbWire Varint(int field, long value) => Do(() => { output.WriteTag(field, WireFormat.WireType.Varint); output.WriteInt64(value); });

    public PbWire Bytes(int field, byte[] value) => Do(() => { output.WriteTag(field, WireFormat.WireType.LengthDelimited); output.WriteBytes(ByteString.CopyFrom(value)); });

    public PbWire Text(int field, string value) => Do(() => { output.WriteTag(field, WireFormat.WireType.LengthDelimited); output.WriteString(value); });

    public PbWire Message(int field, PbWire nested) => Bytes(field, nested.ToArray());

    public PbWire Raw(Action<CodedOutputStream> write) => Do(() => write(output));

    public byte[] ToArray()
    {
        output.Flush();
        return stream.ToArray();
    }

    private PbWire Do(Action write)
    {
        write();
        return this;
    }
}
