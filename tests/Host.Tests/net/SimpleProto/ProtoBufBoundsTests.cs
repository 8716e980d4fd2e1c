using SimpleProto;
using Buffer = SimpleProto.Buffer;

namespace Host.Tests.net.SimpleProto;

/// <summary>Integers keep their member's whole range, keys may repeat, and nesting has a floor the stack can bear.</summary>
[Collection("log")]
public class ProtoBufBoundsTests
{
    public class Node : ProtoBufMessage
    {
        [ProtoBuf(1)] public Node? Child;
    }

    public class Unsigned : ProtoBufMessage
    {
        [ProtoBuf(12)] public uint Value;
        [ProtoBuf(13)] public ulong Wide;
    }

    public class Small : ProtoBufMessage
    {
        [ProtoBuf(17)] public byte Byte;
        [ProtoBuf(18)] public short Short;
    }

    public class Keyed : ProtoBufMessage
    {
        [ProtoBuf(1)] public Dictionary<int, string>? Names;
    }

    public static TheoryData<uint, bool> UintValues()
    {
        var data = new TheoryData<uint, bool>();
        foreach (var value in new[] { 0u, 1u << 31, 3_000_000_000u, uint.MaxValue })
        {
            data.Add(value, true);
            data.Add(value, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UintValues))]
    public void The_whole_uint_range_round_trips(uint value, bool varInts)
    {
        ProtoBufSerializer.USE_VAR_INT32 = varInts;
        ProtoBufSerializer.USE_VAR_INT64 = varInts;
        try
        {
            var back = new Unsigned();
            back.DeSerializeFromBytes(new Unsigned { Value = value, Wide = ulong.MaxValue - value }.SerializeToBytes());

            Assert.Equal((value, ulong.MaxValue - value), (back.Value, back.Wide));
        }
        finally
        {
            ProtoBufSerializer.USE_VAR_INT32 = true;
            ProtoBufSerializer.USE_VAR_INT64 = true;
        }
    }

    [Fact]
    public void A_uint_above_two_to_the_31_decodes_from_its_varint()
    {
        var back = new Unsigned();

        back.DeSerializeFromBytes(Convert.FromHexString("07000000610080F882AD16"));

        Assert.Equal(3_000_000_000u, back.Value);
    }

    [Theory]
    [InlineData("040000008900D804", "value 300 out of range of Byte")]
    [InlineData("050000009100808004", "value 32768 out of range of Int16")]
    public void An_integer_outside_its_member_type_is_the_decoder_s_own_error(string hex, string message)
    {
        var thrown = Assert.Throws<InvalidDataException>(() => new Small().DeSerializeFromBytes(Convert.FromHexString(hex)));

        Assert.Equal(message, thrown.Message);
    }

    [Fact]
    public void A_repeated_dictionary_key_keeps_the_later_entry()
    {
        var bytes = new Keyed { Names = new() { [1] = "first", [2] = "two" } }.SerializeToBytes();
        var later = new Keyed { Names = new() { [1] = "later" } }.SerializeToBytes();
        // Splice the second map's only entry behind the first map's entries, and count it.
        var entry = later[(4 + 2 + 4 + 4 + 2)..];
        var spliced = bytes.Concat(entry).ToArray();
        BitConverter.GetBytes(BitConverter.ToInt32(spliced, 0) + entry.Length).CopyTo(spliced, 0);
        BitConverter.GetBytes(BitConverter.ToInt32(spliced, 6) + entry.Length).CopyTo(spliced, 6);
        BitConverter.GetBytes(3).CopyTo(spliced, 10);
        var back = new Keyed();

        back.DeSerializeFromBytes(spliced);

        Assert.Equal(new Dictionary<int, string> { [1] = "later", [2] = "two" }, back.Names);
    }

    [Theory]
    [InlineData(ProtoBufSerializer.MaxDepth, true)]
    [InlineData(ProtoBufSerializer.MaxDepth + 1, false)]
    [InlineData(20_000, false)]
    public void Nesting_decodes_to_its_limit_and_fails_past_it(int levels, bool decodes)
    {
        var bytes = NestedNodes(levels);
        var back = new Node();

        if (!decodes)
        {
            var thrown = Assert.Throws<InvalidDataException>(() => back.DeSerializeFromBytes(bytes));
            Assert.Equal("nesting deeper than 64 levels", thrown.Message);
            return;
        }
        back.DeSerializeFromBytes(bytes);
        Assert.Equal(levels, Depth(back));
    }

    [Theory]
    [InlineData(ProtoBufSerializer.MaxDepth, true)]
    [InlineData(ProtoBufSerializer.MaxDepth + 1, false)]
    public void Nesting_encodes_to_its_limit_and_fails_past_it(int levels, bool encodes)
    {
        var root = new Node();
        for (var (node, i) = (root, 1); i < levels; i++)
            node = node.Child = new Node();

        if (encodes)
            Assert.Equal(NestedNodes(levels), root.SerializeToBytes());
        else
            Assert.Throws<InvalidDataException>(() => root.SerializeToBytes());
    }

    [Fact]
    public void An_object_that_contains_itself_fails_to_encode_instead_of_overflowing_the_stack()
    {
        var loop = new Node();
        loop.Child = loop;

        Assert.Throws<InvalidDataException>(() => ProtoBufSerializer.SaveStream(loop, new OutStream(new Buffer(16))));
    }

    /// <summary>Nodes each holding the next, written from the outside in: each level is its length, then the child's tag.</summary>
    private static byte[] NestedNodes(int levels)
    {
        var bytes = new List<byte>(levels * 6);
        for (var level = levels - 1; level >= 0; level--)
        {
            bytes.AddRange(BitConverter.GetBytes(level * 6));
            if (level > 0)
                bytes.AddRange([0x08, 0x00]);
        }
        return [.. bytes];
    }

    private static int Depth(Node node)
    {
        var depth = 1;
        for (var child = node.Child; child is not null; child = child.Child)
            depth++;
        return depth;
    }
}
