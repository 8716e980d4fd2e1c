using Google.Protobuf;
using static Lunet.LuaDLL.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Lunet.Modules.Pb;

/// <summary>
/// Writes a script table as a message with CodedOutputStream over one reused array. Lengths of nested messages and
/// packed runs are not known up front: a one-byte placeholder is written and widened in place afterwards, since the
/// stream writes straight into the array we own. A message that outgrows the array is written again into a bigger one.
/// </summary>
internal sealed class PbEncoder
{
    private const int InitialSize = 4096;
    private const int KeptSize = 1 << 20;
    private const int MaxSize = 1 << 30;
    private const int MaxDepth = 100;

    private byte[] buffer = new byte[InitialSize];
    private CodedOutputStream output = new(Array.Empty<byte>());
    private IntPtr L;
    private PbState state = null!;

    /// <summary>The encoded bytes, valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(IntPtr L, PbState state, PbType type, int table)
    {
        this.L = L;
        this.state = state;
        if (buffer.Length > KeptSize)
            buffer = new byte[InitialSize];
        if (CallEncodeHook(type, table))
            table = lua_gettop(L);
        var top = lua_gettop(L);
        while (true)
        {
            output = new CodedOutputStream(buffer);
            try
            {
                WriteMessage(type, table, 0);
                return buffer.AsSpan(0, (int)output.Position);
            }
            catch (CodedOutputStream.OutOfSpaceException)
            {
                lua_settop(L, top);
                if (buffer.Length >= MaxSize)
                    throw new ScriptError("encoded message too large");
                buffer = new byte[buffer.Length * 2];
            }
        }
    }

    private void WriteMessage(PbType type, int table, int depth)
    {
        if (depth > MaxDepth)
            throw new ScriptError($"message '{type.FullName}' nested too deeply (a table that contains itself?)");
        if (lua_checkstack(L, 8) == 0)
            throw new ScriptError("stack overflow while encoding");
        table = lua_absindex(L, table);
        if (state.Options.EncodeOrder)
        {
            WriteFieldsInOrder(type, table, depth);
            return;
        }
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            if (lua_type(L, -2) == LUA_TSTRING)
            {
                var field = type.FieldByKey(StringBytes(L, -2));
                if (field != null)
                    WriteField(field, lua_gettop(L), depth);
            }
            lua_pop(L, 1);
        }
    }

    private void WriteFieldsInOrder(PbType type, int table, int depth)
    {
        foreach (var field in type.Fields)
        {
            if (GetField(L, table, field.NameUtf8) != LUA_TNIL)
                WriteField(field, lua_gettop(L), depth);
            lua_pop(L, 1);
        }
    }

    private void WriteField(PbField field, int value, int depth)
    {
        if (!field.IsRepeated)
        {
            WriteSingular(field, value, depth);
            return;
        }
        if (lua_type(L, value) != LUA_TTABLE)
            throw NotTable(field, value);
        if (field.IsMap(state.Schema))
            WriteMap(field, value, depth);
        else if (field.IsPacked)
            WritePacked(field, value, depth);
        else
            WriteUnpacked(field, value, depth);
    }

    private void WriteUnpacked(PbField field, int array, int depth)
    {
        var count = (long)lua_rawlen(L, array);
        for (long i = 1; i <= count; i++)
        {
            if (lua_rawgeti(L, array, i) != LUA_TNIL)
            {
                output.WriteTag(field.Tag);
                WriteValue(field, lua_gettop(L), depth);
            }
            lua_pop(L, 1);
        }
    }

    private void WritePacked(PbField field, int array, int depth)
    {
        var count = (long)lua_rawlen(L, array);
        // proto2 writes a packed field it was given even when empty; proto3 leaves it off as a default unless asked.
        if (count == 0 && field.Owner.IsProto3 && !state.Options.EncodeDefaultValues)
            return;
        output.WriteTag(field.PackedTag);
        var start = BeginLength();
        for (long i = 1; i <= count; i++)
        {
            if (lua_rawgeti(L, array, i) != LUA_TNIL)
                WriteValue(field, lua_gettop(L), depth);
            lua_pop(L, 1);
        }
        EndLength(start);
    }

    private void WriteMap(PbField field, int map, int depth)
    {
        var entry = field.ResolveRequired(state.Schema);
        var keyField = entry.FieldByNumber(1) ?? throw new ScriptError($"map entry '{entry.FullName}' has no key field");
        var valueField = entry.FieldByNumber(2) ?? throw new ScriptError($"map entry '{entry.FullName}' has no value field");
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            output.WriteTag(field.Tag);
            var start = BeginLength();
            // A copy of the key: converting it in place would confuse lua_next.
            lua_pushvalue(L, -2);
            output.WriteTag(keyField.Tag);
            WriteValue(keyField, lua_gettop(L), depth);
            lua_pop(L, 1);
            output.WriteTag(valueField.Tag);
            WriteValue(valueField, lua_gettop(L), depth);
            EndLength(start);
            lua_pop(L, 1);
        }
    }

    /// <summary>A singular field: its value is read once, both for the default test and for the write.</summary>
    private void WriteSingular(PbField field, int value, int depth)
    {
        var skipDefault = !field.HasPresence && !state.Options.EncodeDefaultValues;
        switch (field.Type)
        {
            case FieldType.Double or FieldType.Float:
                var number = PbScriptValues.ToNumber(L, value, field);
                if (skipDefault && BitConverter.DoubleToInt64Bits(number) == 0)
                    return;
                output.WriteTag(field.Tag);
                WriteNumber(field, number);
                return;
            case FieldType.Bool:
                var flag = PbScriptValues.ToBoolean(L, value, field);
                if (skipDefault && !flag)
                    return;
                output.WriteTag(field.Tag);
                output.WriteBool(flag);
                return;
            case FieldType.String or FieldType.Bytes:
                var bytes = PbScriptValues.ToBytes(L, value, field);
                if (skipDefault && bytes.Length == 0)
                    return;
                output.WriteTag(field.Tag);
                WriteBytes(bytes);
                return;
            case FieldType.Enum or FieldType.Message or FieldType.Group:
                if (skipDefault && PbScriptValues.IsZero(L, value, field, state.Schema))
                    return;
                output.WriteTag(field.Tag);
                WriteValue(field, value, depth);
                return;
            default:
                var integer = PbScriptValues.ToInteger(L, value, field);
                if (skipDefault && integer == 0)
                    return;
                output.WriteTag(field.Tag);
                WriteInteger(field, integer);
                return;
        }
    }

    private void WriteValue(PbField field, int value, int depth)
    {
        switch (field.Type)
        {
            case FieldType.Double or FieldType.Float: WriteNumber(field, PbScriptValues.ToNumber(L, value, field)); break;
            case FieldType.Bool: output.WriteBool(PbScriptValues.ToBoolean(L, value, field)); break;
            case FieldType.String or FieldType.Bytes: WriteBytes(PbScriptValues.ToBytes(L, value, field)); break;
            case FieldType.Enum: WriteEnum(field, value); break;
            case FieldType.Message or FieldType.Group: WriteNested(field, value, depth); break;
            default: WriteInteger(field, PbScriptValues.ToInteger(L, value, field)); break;
        }
    }

    private void WriteNumber(PbField field, double number)
    {
        if (field.Type == FieldType.Double)
            output.WriteDouble(number);
        else
            output.WriteFloat((float)number);
    }

    private void WriteInteger(PbField field, long integer)
    {
        switch (field.Type)
        {
            case FieldType.Int64: output.WriteInt64(integer); break;
            case FieldType.Uint64: output.WriteUInt64((ulong)integer); break;
            case FieldType.Int32: output.WriteInt32((int)integer); break;
            case FieldType.Fixed64: output.WriteFixed64((ulong)integer); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)integer); break;
            case FieldType.Uint32: output.WriteUInt32((uint)integer); break;
            case FieldType.Sfixed32: output.WriteSFixed32((int)integer); break;
            case FieldType.Sfixed64: output.WriteSFixed64(integer); break;
            case FieldType.Sint32: output.WriteSInt32((int)integer); break;
            case FieldType.Sint64: output.WriteSInt64(integer); break;
            default: throw new ScriptError($"field '{field.Name}' has an unsupported type");
        }
    }

    private void WriteEnum(PbField field, int value)
    {
        var hooked = CallEncodeHook(field.Resolve(state.Schema), value);
        output.WriteEnum(PbScriptValues.ToEnum(L, hooked ? lua_gettop(L) : value, field, state.Schema));
        if (hooked)
            lua_pop(L, 1);
    }

    private void WriteNested(PbField field, int value, int depth)
    {
        var type = field.ResolveRequired(state.Schema);
        var hooked = CallEncodeHook(type, value);
        var table = hooked ? lua_gettop(L) : value;
        if (lua_type(L, table) != LUA_TTABLE)
            throw NotTable(field, table);
        if (field.Type == FieldType.Group)
        {
            WriteMessage(type, table, depth + 1);
            output.WriteTag(field.Number, WireFormat.WireType.EndGroup);
        }
        else
        {
            var start = BeginLength();
            WriteMessage(type, table, depth + 1);
            EndLength(start);
        }
        if (hooked)
            lua_pop(L, 1);
    }

    private ScriptError NotTable(PbField field, int value)
    {
        return new ScriptError($"table expected at field '{field.Name}', got {LuaValues.TypeName(L, value)}");
    }

    /// <summary>With encode hooks on, pushes the hook's replacement for the value and returns true; false when unchanged.</summary>
    private bool CallEncodeHook(PbType? type, int value)
    {
        if (!state.Options.EncodeHooks || type == null || !state.EncodeHooks.TryGetValue(type.FullName, out var hook))
            return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, hook);
        lua_pushvalue(L, value);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new ScriptError(ToText(L, -1));
        if (lua_type(L, -1) != LUA_TNIL)
            return true;
        lua_pop(L, 1);
        return false;
    }

    private int BeginLength()
    {
        var start = (int)output.Position;
        output.WriteRawTag(0);
        return start;
    }

    private void EndLength(int start)
    {
        var end = (int)output.Position;
        var length = end - start - 1;
        var size = CodedOutputStream.ComputeLengthSize(length);
        for (var i = 1; i < size; i++)
            output.WriteRawTag(0);
        if (size > 1)
            buffer.AsSpan(start + 1, length).CopyTo(buffer.AsSpan(start + size));
        var value = (uint)length;
        var at = start;
        while (value >= 0x80)
        {
            buffer[at++] = (byte)(value | 0x80);
            value >>= 7;
        }
        buffer[at] = (byte)value;
    }

    /// <summary>
    /// CodedOutputStream writes raw runs only from a ByteString; advancing it with zero words and copying the bytes
    /// over them in our array costs no allocation per field.
    /// </summary>
    private void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        output.WriteLength(bytes.Length);
        var start = (int)output.Position;
        var remaining = bytes.Length;
        for (; remaining >= 8; remaining -= 8)
            output.WriteFixed64(0);
        if (remaining >= 4)
        {
            output.WriteFixed32(0);
            remaining -= 4;
        }
        for (; remaining > 0; remaining--)
            output.WriteRawTag(0);
        bytes.CopyTo(buffer.AsSpan(start));
    }
}
