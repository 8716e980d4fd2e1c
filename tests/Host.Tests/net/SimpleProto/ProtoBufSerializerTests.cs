using Engine;
using SimpleProto;
using Buffer = SimpleProto.Buffer;

namespace Host.Tests.net.SimpleProto;

[Collection("log")]
public class ProtoBufSerializerTests
{
    public class Int32Field : ProtoBufMessage
    {
        [ProtoBuf(1)] public int Value;
    }

    public class FloatField : ProtoBufMessage
    {
        [ProtoBuf(2)] public float Value;
    }

    public class TextField : ProtoBufMessage
    {
        [ProtoBuf(3)] public string? Value;
    }

    public class BytesField : ProtoBufMessage
    {
        [ProtoBuf(4)] public byte[]? Value;
    }

    public class Int64Field : ProtoBufMessage
    {
        [ProtoBuf(5)] public long Value { get; set; }
    }

    public class DoubleField : ProtoBufMessage
    {
        [ProtoBuf(6)] public double Value;
    }

    public class BoolField : ProtoBufMessage
    {
        [ProtoBuf(7)] public bool Value;
    }

    public class ListField : ProtoBufMessage
    {
        [ProtoBuf(8)] public List<int>? Value;
    }

    public class DictionaryField : ProtoBufMessage
    {
        [ProtoBuf(9)] public Dictionary<string, int>? Value;
    }

    public class Inner
    {
        [ProtoBuf(1)] public int Value;
    }

    public class NestedField : ProtoBufMessage
    {
        [ProtoBuf(10)] public Inner? Value;
    }

    public class TwoIndexes : ProtoBufMessage
    {
        [ProtoBuf(1)]
        [ProtoBuf(2)]
        public int Value;
    }

    public class Ordered : Base
    {
        [ProtoBuf(3)] public int C;
        [ProtoBuf(1)] public int A { get; set; }
        [ProtoBuf(2)] public int B;
    }

    public class Wide : ProtoBufMessage
    {
        [ProtoBuf(1)] public int First;
        [ProtoBuf(2)] public string? Middle;
        [ProtoBuf(3)] public long Last;
    }

    public class Narrow : ProtoBufMessage
    {
        [ProtoBuf(1)] public int First;
        [ProtoBuf(3)] public long Last;
    }

    public class DoubleAsLast : ProtoBufMessage
    {
        [ProtoBuf(1)] public int First;
        [ProtoBuf(3)] public double Last;
    }

    public class Base : ProtoBufMessage
    {
        [ProtoBuf(20)] public int Inherited;
    }

    public class Everything : Base
    {
        [ProtoBuf(1)] public bool Flag;
        [ProtoBuf(2)] public byte Byte;
        [ProtoBuf(3)] public sbyte Signed;
        [ProtoBuf(4)] public short Short;
        [ProtoBuf(5)] public ushort Ushort;
        [ProtoBuf(6)] public uint Uint;
        [ProtoBuf(7)] public ulong Ulong;
        [ProtoBuf(8)] public float Float;
        [ProtoBuf(9)] public double Double { get; set; }
        [ProtoBuf(10)] public string? Text;
        [ProtoBuf(11)] public byte[]? Bytes;
        [ProtoBuf(12)] public List<float>? Floats;
        [ProtoBuf(13)] public List<Inner>? Inners;
        [ProtoBuf(14)] public Dictionary<int, string>? Names;
        [ProtoBuf(15)] public List<List<string>>? Nested;
        [ProtoBuf(16)] public Inner? Child;
    }

    public class WithChar
    {
        [ProtoBuf(1)] public char Letter;
    }

    public class WithLinkedList
    {
        [ProtoBuf(1)] public LinkedList<int>? Items = new();
    }

    private static string Records(ProtoBufMessage message)
    {
        var bytes = message.SerializeToBytes();
        Assert.Equal(bytes.Length - 4, BitConverter.ToInt32(bytes, 0));
        return Convert.ToHexString(bytes[4..]);
    }

    public static TheoryData<ProtoBufMessage, string> Encodings => new()
    {
        { new Int32Field { Value = -1 }, "090001" },
        { new Int32Field { Value = 150 }, "0900AC02" },
        { new Int32Field { Value = 0 }, "090000" },
        { new FloatField { Value = 1f }, "12000000803F" },
        { new TextField { Value = "hi" }, "18000700000002000000686900" },
        { new TextField { Value = null }, "" },
        { new BytesField { Value = [1, 2] }, "2000" + "06000000" + "02000000" + "0102" },
        { new Int64Field { Value = -2 }, "290003" },
        { new Int64Field { Value = long.MinValue }, "2900FFFFFFFFFFFFFFFFFF01" },
        { new DoubleField { Value = 1d }, "3300" + "000000000000F03F" },
        { new BoolField { Value = true }, "390002" },
        { new ListField { Value = [1, -1] }, "4000" + "07000000" + "02000000" + "01" + "02" + "01" },
        { new ListField { Value = [] }, "4000" + "04000000" + "00000000" },
        { new DictionaryField { Value = new() { ["a"] = 1 } }, "4800" + "11000000" + "01000000" + "00" + "01" + "06000000" + "01000000" + "6100" + "02" },
        { new NestedField { Value = new Inner { Value = 1 } }, "5000" + "03000000" + "090002" },
        { new TwoIndexes { Value = 1 }, "090002" + "110002" },
        { new Ordered { C = 1, A = 2, B = 3, Inherited = 4 }, "A10008" + "190002" + "090004" + "110006" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Each_field_kind_is_written_as_its_tag_and_value(ProtoBufMessage message, string records)
    {
        Assert.Equal(records, Records(message));
    }

    [Fact]
    public void A_message_without_present_members_is_four_zero_bytes_and_reads_back_unchanged()
    {
        var message = new TextField();
        var bytes = message.SerializeToBytes();

        var target = new TextField { Value = "kept" };
        target.DeSerializeFromBytes(bytes);

        Assert.Equal(new byte[4], bytes);
        Assert.Equal("kept", target.Value);
    }

    [Fact]
    public void Fixed_width_integers_are_used_when_varints_are_switched_off()
    {
        ProtoBufSerializer.USE_VAR_INT32 = false;
        ProtoBufSerializer.USE_VAR_INT64 = false;
        try
        {
            Assert.Equal("0A0096000000", Records(new Int32Field { Value = 150 }));
            Assert.Equal("2B00FEFFFFFFFFFFFFFF", Records(new Int64Field { Value = -2 }));
            var back = new Int32Field();
            back.DeSerializeFromBytes(new Int32Field { Value = -7 }.SerializeToBytes());
            Assert.Equal(-7, back.Value);
        }
        finally
        {
            ProtoBufSerializer.USE_VAR_INT32 = true;
            ProtoBufSerializer.USE_VAR_INT64 = true;
        }
    }

    [Fact]
    public void Every_kind_round_trips_into_a_fresh_object()
    {
        var message = new Everything
        {
            Inherited = -5,
            Flag = true,
            Byte = 200,
            Signed = -100,
            Short = -30000,
            Ushort = 60000,
            Uint = int.MaxValue,
            Ulong = long.MaxValue,
            Float = 1.5f,
            Double = -2.25,
            Text = "héllo",
            Bytes = [0, 255],
            Floats = [0.5f, -1f],
            Inners = [new Inner { Value = 3 }, new Inner { Value = 4 }],
            Names = new() { [1] = "one", [2] = "two" },
            Nested = [["a", "b"], []],
            Child = new Inner { Value = 9 },
        };

        var back = new Everything();
        back.DeSerializeFromBytes(message.SerializeToBytes());

        Assert.Equal(
            (message.Inherited, message.Flag, message.Byte, message.Signed, message.Short, message.Ushort, message.Uint, message.Ulong),
            (back.Inherited, back.Flag, back.Byte, back.Signed, back.Short, back.Ushort, back.Uint, back.Ulong));
        Assert.Equal((message.Float, message.Double, message.Text), (back.Float, back.Double, back.Text));
        Assert.Equal(message.Bytes, back.Bytes);
        Assert.Equal(message.Floats, back.Floats);
        Assert.Equal(new[] { 3, 4 }, back.Inners!.Select(i => i.Value));
        Assert.Equal(message.Names, back.Names);
        Assert.Equal(message.Nested, back.Nested);
        Assert.Equal(9, back.Child!.Value);
    }

    [Fact]
    public void A_list_of_floats_names_data32_as_its_element_wire_type()
    {
        var records = Records(new Everything { Floats = [1f], Double = 0 });

        Assert.Contains("6000" + "09000000" + "01000000" + "02" + "0000803F", records);
    }

    [Fact]
    public void A_record_no_member_takes_is_skipped_with_a_warning_and_the_rest_is_read()
    {
        var warnings = new List<string>();
        Engine.Debug.LogCallback record = (condition, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(condition);
        };
        MainThread.Claim();
        Engine.Debug.logMessageReceived += record;
        Log.SetLogSwitcher(false, true, true);
        var back = new Narrow();
        try
        {
            back.DeSerializeFromBytes(new Wide { First = 1, Middle = "skip me", Last = 3 }.SerializeToBytes());
        }
        finally
        {
            Engine.Debug.logMessageReceived -= record;
            Log.SetLogSwitcher(false, true, false);
        }

        Assert.Equal((1, 3L), (back.First, back.Last));
        Assert.Equal("LoadItemFromStream Narrow[2] skiped!", Assert.Single(warnings));
    }

    [Fact]
    public void A_record_whose_wire_type_does_not_suit_the_member_is_skipped()
    {
        var back = new DoubleAsLast { Last = 7.5 };

        back.DeSerializeFromBytes(new Wide { First = 1, Last = 3 }.SerializeToBytes());

        Assert.Equal((1, 7.5), (back.First, back.Last));
    }

    [Fact]
    public void A_member_with_two_indexes_reads_from_either_record()
    {
        var onlySecond = new OutStream(new Buffer(16));
        onlySecond.Write(3);
        onlySecond.Write((ushort)(2 * 8 + 1));
        onlySecond.Write((byte)0x0A);
        var back = new TwoIndexes();

        back.FromStream(new InStream(onlySecond.GetBuffer()));

        Assert.Equal(5, back.Value);
    }

    public static TheoryData<object, Type, string> Unsupported => new()
    {
        { new WithChar(), typeof(NotSupportedException), "char not supported" },
        { new WithLinkedList(), typeof(NotSupportedException), "LinkedList not supported" },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void Unsupported_members_and_values_out_of_range_fail(object message, Type error, string text)
    {
        var thrown = Assert.Throws(error, () => ProtoBufSerializer.SaveStream(message, new OutStream(new Buffer(16))));

        if (text.Length > 0)
            Assert.Equal(text, thrown.Message);
    }

    [Fact]
    public void Truncated_input_ends_the_decode_with_an_error()
    {
        var bytes = new Wide { First = 1, Middle = "some text", Last = 3 }.SerializeToBytes();

        Assert.Throws<EndOfStreamException>(() => new Wide().DeSerializeFromBytes(bytes[..^3]));
    }
}
