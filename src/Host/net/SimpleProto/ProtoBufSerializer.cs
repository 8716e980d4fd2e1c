using System.Collections;

namespace SimpleProto;

/// <summary>
/// Encodes objects as tagged little-endian records: a 2-byte tag (index × 8 + wire type), then the value. Integers
/// are zigzag varints (or fixed width), texts, byte arrays, lists, dictionaries and nested objects are length-delimited.
/// An object is one length-delimited body of its annotated public members' records. Decoding fills a fresh object
/// and skips records no member takes. Objects, lists and dictionaries nest at most <see cref="MaxDepth"/> levels deep
/// both ways; input that is too deep, or an integer outside its member's range, ends the decode with
/// <see cref="InvalidDataException"/>, a read past the end with <see cref="EndOfStreamException"/>.
/// </summary>
public static class ProtoBufSerializer
{
    public enum WireType
    {
        LengthDelimited = 0,
        VarInt = 1,
        Data32 = 2,
        Data64 = 3,
    }

    public enum ValueType
    {
        NotSupported = 0,
        Int32 = 1,
        Int64 = 2,
        Float32 = 3,
        Float64 = 4,
        String = 5,
        ByteArray = 6,
        List = 7,
        Dictionary = 8,
        Compound = 9,
    }

    public static bool USE_VAR_INT32 = true;
    public static bool USE_VAR_INT64 = true;

    private const int NoIndex = -1;
    private const int ScratchSize = 256;
    private const int MaxFieldIndex = 8191;
    private const int MaxVarIntShift = 63;

    /// <summary>Deepest nesting of objects, lists and dictionaries, the outermost object being level 1.</summary>
    public const int MaxDepth = 64;

    public static void SaveStream(object obj, OutStream stream) => _encode_item_to_stream(obj, NoIndex, stream, 0);

    public static void LoadStream(object obj, InStream stream) => load_protobuf_fields(obj, read_length_delimited(stream), 1);

    private static void _encode_item_to_stream(object value, int index, OutStream stream, int depth)
    {
        var valueType = get_value_type(value.GetType());
        if (index != NoIndex)
            save_field_desc(stream, index, get_wire_type(valueType));
        switch (valueType)
        {
            case ValueType.Int32:
                save_protobuf_int32(IntegerValue(value), stream);
                break;
            case ValueType.Int64:
                save_protobuf_int64(IntegerValue(value), stream);
                break;
            case ValueType.Float32:
                stream.Write((float)value);
                break;
            case ValueType.Float64:
                stream.Write((double)value);
                break;
            case ValueType.String:
                save_length_delimited(stream, body => body.Write((string)value));
                break;
            case ValueType.ByteArray:
                save_length_delimited(stream, body => body.Write((byte[])value));
                break;
            case ValueType.List:
                save_length_delimited(stream, body => save_protobuf_list((IList)value, body, Deeper(depth)));
                break;
            case ValueType.Dictionary:
                save_length_delimited(stream, body => save_protobuf_dictionary((IDictionary)value, body, Deeper(depth)));
                break;
            default:
                save_length_delimited(stream, body => save_protobuf_compound(value, body, Deeper(depth)));
                break;
        }
    }

    private static int Deeper(int depth) =>
        depth < MaxDepth ? depth + 1 : throw new InvalidDataException($"nesting deeper than {MaxDepth} levels");

    /// <summary>Every integer member as 64 bits: signed types sign-extended, unsigned ones zero-extended, unsigned 64-bit reinterpreted.</summary>
    private static long IntegerValue(object value) => value switch
    {
        bool flag => flag ? 1 : 0,
        ulong wide => unchecked((long)wide),
        _ => Convert.ToInt64(value),
    };

    private static void save_protobuf_int32(long value, OutStream stream)
    {
        if (USE_VAR_INT32)
            to_var_int(value, stream);
        else
            stream.Write(unchecked((int)value));
    }

    private static void save_protobuf_int64(long value, OutStream stream)
    {
        if (USE_VAR_INT64)
            to_var_int(value, stream);
        else
            stream.Write(value);
    }

    /// <summary>Writes the body into a scratch buffer, then emits it behind its 32-bit length.</summary>
    private static void save_length_delimited(OutStream stream, Action<OutStream> writeBody)
    {
        var body = new OutStream(new Buffer(ScratchSize));
        writeBody(body);
        stream.Write(body.GetBuffer());
    }

    private static void save_protobuf_list(IList list, OutStream stream, int depth)
    {
        stream.Write(list.Count);
        if (list.Count == 0)
            return;
        save_type(stream, get_wire_type(get_value_type(Present(list[0]).GetType())));
        foreach (var item in list)
            _encode_item_to_stream(Present(item), NoIndex, stream, depth);
    }

    private static void save_protobuf_dictionary(IDictionary dictionary, OutStream stream, int depth)
    {
        stream.Write(dictionary.Count);
        if (dictionary.Count == 0)
            return;
        var first = true;
        foreach (DictionaryEntry pair in dictionary)
        {
            if (first)
            {
                save_type(stream, get_wire_type(get_value_type(pair.Key.GetType())));
                save_type(stream, get_wire_type(get_value_type(Present(pair.Value).GetType())));
                first = false;
            }
            _encode_item_to_stream(pair.Key, NoIndex, stream, depth);
            _encode_item_to_stream(Present(pair.Value), NoIndex, stream, depth);
        }
    }

    private static void save_protobuf_compound(object value, OutStream stream, int depth)
    {
        foreach (var member in ProtoMember.Of(value.GetType()))
        {
            var memberValue = member.Get(value);
            if (memberValue is null)
                continue;
            foreach (var index in member.Indexes)
                _encode_item_to_stream(memberValue, index, stream, depth);
        }
    }

    private static object Present(object? item) =>
        item ?? throw new ArgumentException("A list or dictionary value to serialize is null.");

    private static void to_var_int(long value, OutStream stream)
    {
        var zigzag = (ulong)((value << 1) ^ (value >> 63));
        while (zigzag >= 0x80)
        {
            stream.Write((byte)(zigzag | 0x80));
            zigzag >>= 7;
        }
        stream.Write((byte)zigzag);
    }

    private static long from_var_int(InStream stream)
    {
        ulong raw = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > MaxVarIntShift)
                throw new InvalidDataException("varint longer than 10 bytes");
            stream.Read(out byte b);
            raw |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    private static ushort make_field_desc(int index, WireType wireType)
    {
        if (index < 0 || index > MaxFieldIndex)
            throw new ArgumentOutOfRangeException(nameof(index), index, "field indexes range from 0 to 8191");
        return (ushort)(index * 8 + (int)wireType);
    }

    private static int parse_field_index(ushort tag) => tag >> 3;

    private static WireType parse_wire_type(ushort tag) => (WireType)(tag & 7);

    private static void save_field_desc(OutStream stream, int index, WireType wireType) => stream.Write(make_field_desc(index, wireType));

    private static void save_type(OutStream stream, WireType wireType) => stream.Write((byte)wireType);

    private static WireType read_type(InStream stream)
    {
        stream.Read(out byte wireType);
        return (WireType)wireType;
    }

    private static ValueType get_value_type(Type type)
    {
        if (type == typeof(char))
            throw new NotSupportedException("char not supported");
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(LinkedList<>))
            throw new NotSupportedException("LinkedList not supported");
        if (type == typeof(bool) || type == typeof(byte) || type == typeof(sbyte) || type == typeof(short)
            || type == typeof(ushort) || type == typeof(int) || type == typeof(uint))
            return ValueType.Int32;
        if (type == typeof(long) || type == typeof(ulong))
            return ValueType.Int64;
        if (type == typeof(float))
            return ValueType.Float32;
        if (type == typeof(double))
            return ValueType.Float64;
        if (type == typeof(string))
            return ValueType.String;
        if (type == typeof(byte[]))
            return ValueType.ByteArray;
        if (GenericInterface(type, typeof(IDictionary<,>)) is not null)
            return ValueType.Dictionary;
        if (!type.IsArray && GenericInterface(type, typeof(IList<>)) is not null)
            return ValueType.List;
        return ValueType.Compound;
    }

    private static WireType get_wire_type(ValueType valueType) => valueType switch
    {
        ValueType.Int32 => USE_VAR_INT32 ? WireType.VarInt : WireType.Data32,
        ValueType.Int64 => USE_VAR_INT64 ? WireType.VarInt : WireType.Data64,
        ValueType.Float32 => WireType.Data32,
        ValueType.Float64 => WireType.Data64,
        _ => WireType.LengthDelimited,
    };

    private static InStream read_length_delimited(InStream stream)
    {
        var body = new Buffer(ScratchSize);
        stream.Read(body);
        return new InStream(body);
    }

    private static void load_protobuf_fields(object obj, InStream stream, int depth)
    {
        var members = ProtoMember.Of(obj.GetType());
        while (stream.BytesLeft > 1)
        {
            stream.Read(out ushort tag);
            var index = parse_field_index(tag);
            var wireType = parse_wire_type(tag);
            if (DecodeItem(obj, members, index, wireType, stream, depth))
                continue;
            skip_buffer(stream, wireType);
            Log.Warning($"LoadItemFromStream {obj.GetType().Name}[{index}] skiped!");
        }
    }

    /// <summary>Stores the record in the first member of its index whose type accepts the wire type.</summary>
    private static bool DecodeItem(object obj, ProtoMember[] members, int index, WireType wireType, InStream stream, int depth)
    {
        foreach (var member in members)
        {
            foreach (var memberIndex in member.Indexes)
            {
                if ((ushort)memberIndex != index || !DecodeItemRaw(member.Type, wireType, stream, depth, out var value))
                    continue;
                member.Set(obj, value);
                return true;
            }
        }
        return false;
    }

    /// <summary>Reads a value of the type; false, reading nothing, when the wire type does not suit it.</summary>
    private static bool DecodeItemRaw(Type type, WireType wireType, InStream stream, int depth, out object? value)
    {
        var valueType = get_value_type(type);
        value = (valueType, wireType) switch
        {
            (ValueType.Int32 or ValueType.Int64, WireType.VarInt) => IntegerOf(type, from_var_int(stream)),
            (ValueType.Int32, WireType.Data32) => IntegerOf(type, type == typeof(uint) ? unchecked((uint)load_protobuf_int32(stream)) : load_protobuf_int32(stream)),
            (ValueType.Int64, WireType.Data64) => IntegerOf(type, load_protobuf_int64(stream)),
            (ValueType.Float32, WireType.Data32) => load_protobuf_float32(stream),
            (ValueType.Float64, WireType.Data64) => load_protobuf_float64(stream),
            (ValueType.String, WireType.LengthDelimited) => load_protobuf_string(read_length_delimited(stream)),
            (ValueType.ByteArray, WireType.LengthDelimited) => load_protobuf_bytes(read_length_delimited(stream)),
            (ValueType.List, _) => load_protobuf_list(type, read_length_delimited(stream), Deeper(depth)),
            (ValueType.Dictionary, _) => load_protobuf_dictionary(type, read_length_delimited(stream), Deeper(depth)),
            (ValueType.Compound, _) => load_protobuf_compound(type, read_length_delimited(stream), Deeper(depth)),
            _ => null,
        };
        if (value is not null)
            return true;
        Log.Warning($"type does not match {type.Name} vs {wireType}");
        return false;
    }

    /// <summary>The decoded 64-bit value as the member's own type; a value the type cannot hold is bad input.</summary>
    private static object IntegerOf(Type type, long value)
    {
        if (type == typeof(bool))
            return value != 0;
        if (type == typeof(long))
            return value;
        if (type == typeof(ulong))
            return unchecked((ulong)value);
        (long Min, long Max) range = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            _ => (uint.MinValue, uint.MaxValue),
        };
        if (value < range.Min || value > range.Max)
            throw new InvalidDataException($"value {value} out of range of {type.Name}");
        return Convert.ChangeType(value, type);
    }

    private static int load_protobuf_int32(InStream stream)
    {
        stream.Read(out int value);
        return value;
    }

    private static long load_protobuf_int64(InStream stream)
    {
        stream.Read(out long value);
        return value;
    }

    private static float load_protobuf_float32(InStream stream)
    {
        stream.Read(out float value);
        return value;
    }

    private static double load_protobuf_float64(InStream stream)
    {
        stream.Read(out double value);
        return value;
    }

    private static string load_protobuf_string(InStream body)
    {
        body.Read(out string value);
        return value;
    }

    private static byte[] load_protobuf_bytes(InStream body)
    {
        body.Read(out byte[] value);
        return value;
    }

    private static IList load_protobuf_list(Type type, InStream body, int depth)
    {
        var elementType = GenericInterface(type, typeof(IList<>))!.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type.IsInterface ? typeof(List<>).MakeGenericType(elementType) : type)!;
        body.Read(out int count);
        if (count <= 0)
            return list;
        var wireType = read_type(body);
        // Every element shares the wire type, so one that does not decode means none of the rest will.
        for (var i = 0; i < count && DecodeItemRaw(elementType, wireType, body, depth, out var element); i++)
            list.Add(element);
        return list;
    }

    /// <summary>A key that comes again replaces the earlier entry, as a map on the wire does in protobuf.</summary>
    private static IDictionary load_protobuf_dictionary(Type type, InStream body, int depth)
    {
        var arguments = GenericInterface(type, typeof(IDictionary<,>))!.GetGenericArguments();
        var dictionary = (IDictionary)Activator.CreateInstance(type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(arguments) : type)!;
        body.Read(out int count);
        if (count <= 0)
            return dictionary;
        var keyWireType = read_type(body);
        var valueWireType = read_type(body);
        for (var i = 0; i < count; i++)
        {
            if (!DecodeItemRaw(arguments[0], keyWireType, body, depth, out var key) || !DecodeItemRaw(arguments[1], valueWireType, body, depth, out var value))
                break;
            dictionary[key!] = value;
        }
        return dictionary;
    }

    private static object load_protobuf_compound(Type type, InStream body, int depth)
    {
        var obj = Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"{type.Name} cannot be created without arguments");
        load_protobuf_fields(obj, body, depth);
        return obj;
    }

    private static void skip_buffer(InStream stream, WireType wireType)
    {
        switch (wireType)
        {
            case WireType.VarInt:
                from_var_int(stream);
                break;
            case WireType.Data32:
                SkipOrFail(stream, 4);
                break;
            case WireType.Data64:
                SkipOrFail(stream, 8);
                break;
            case WireType.LengthDelimited:
                stream.Read(out int length);
                SkipOrFail(stream, length);
                break;
        }
    }

    private static void SkipOrFail(InStream stream, int size)
    {
        if (!stream.Skip(size))
            throw new EndOfStreamException("stream out of range");
    }

    private static Type? GenericInterface(Type type, Type definition)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == definition)
            return type;
        return type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);
    }
}
