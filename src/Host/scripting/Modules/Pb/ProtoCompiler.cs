extern alias ProtobufNet;
using NetFileDescriptorSet = ProtobufNet::Google.Protobuf.Reflection.FileDescriptorSet;

namespace Lunet.Modules.Pb;

/// <summary>Compiles .proto text into the serialized FileDescriptorSet that "pb.load" takes, for tools and tests.</summary>
public static class ProtoCompiler
{
    /// <summary>The descriptor set bytes of one .proto source; throws with the compiler's messages on errors.</summary>
    public static byte[] CompileToDescriptorSet(string protoText, string fileName = "schema.proto")
    {
        var set = new NetFileDescriptorSet();
        set.Add(fileName, true, new StringReader(protoText));
        set.Process();
        var errors = set.GetErrors();
        if (errors.Length > 0)
            throw new InvalidDataException("proto compile failed: " + string.Join("; ", errors.Select(e => e.ToString())));
        using var stream = new MemoryStream();
        set.Serialize(NetFileDescriptorSet.Serializer, stream, false);
        return stream.ToArray();
    }
}
