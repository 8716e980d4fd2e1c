using Google.Protobuf;
using static Lunet.LuaDLL.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Lunet.Modules.Pb;

/// <summary>
/// Reads a message into script tables with CodedInputStream over one reused copy of the data. Strings and bytes go
/// to the interpreter straight from that copy, without a managed string or array per field.
/// Sub-messages, packed runs and map entries are read through <see cref="PbNestedReader"/>, so the stream bounds and
/// counts them. Malformed data surfaces as <see cref="InvalidProtocolBufferException"/> or <see cref="PbMalformedData"/>.
/// </summary>
internal sealed unsafe class PbDecoder
{
    private const int InitialSize = 4096;
    private const int KeptSize = 1 << 20;

    private byte[] buffer = new byte[InitialSize];
    private byte* data;
    private CodedInputStream input = new(Array.Empty<byte>());
    private IntPtr L;
    private PbState state = null!;
    private readonly PbNestedReader nested;

    public PbDecoder()
    {
        nested = new PbNestedReader(this);
    }

    /// <summary>Decodes into the table at <paramref name="table"/>, or into a new one when it is 0; leaves the result on top.</summary>
    public void Decode(IntPtr L, PbState state, PbType type, ReadOnlySpan<byte> bytes, int table)
    {
        this.L = L;
        this.state = state;
        if (buffer.Length < bytes.Length || buffer.Length > KeptSize)
            buffer = new byte[Math.Max(InitialSize, bytes.Length)];
        bytes.CopyTo(buffer);
        input = new CodedInputStream(buffer, 0, bytes.Length);
        fixed (byte* pinned = buffer)
        {
            data = pinned;
            try
            {
                var fillDefaults = table == 0 ? PushNewMessage(type) : PushGivenTable(type, table);
                ReadMessageBody(type, 0, fillDefaults);
                CallDecodeHook(type);
            }
            finally
            {
                data = null;
            }
        }
    }

    /// <summary>
    /// Reads fields into the table on top until the stream's current part ends. With <paramref name="fillDefaults"/>
    /// the fields that did not come get their defaults afterwards, which gives the table what copying the defaults in
    /// first would, without writing the fields that did come twice.
    /// </summary>
    public void ReadMessageBody(PbType type, int depth, bool fillDefaults)
    {
        if (lua_checkstack(L, 8) == 0)
            throw new ScriptError("stack overflow while decoding");
        var table = lua_gettop(L);
        Span<bool> seen = fillDefaults ? (type.Fields.Length <= 256 ? stackalloc bool[type.Fields.Length] : new bool[type.Fields.Length]) : default;
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = type.FieldByNumber(WireFormat.GetTagFieldNumber(tag));
            var wireType = WireFormat.GetTagWireType(tag);
            if (field == null || field.Type == FieldType.Group)
            {
                input.SkipLastField();
            }
            else if (field.IsRepeated)
            {
                ReadRepeated(field, table, wireType, depth);
            }
            else if (wireType == field.WireType)
            {
                if (fillDefaults)
                    seen[field.Index] = true;
                ReadSingular(field, table, depth);
            }
            else
            {
                input.SkipLastField();
            }
        }
        if (fillDefaults)
            FillDefaults(type, table, seen);
        if (state.Options.DecodeDefaultArray)
            AddEmptyArrays(type, table);
    }

    private void FillDefaults(PbType type, int table, ReadOnlySpan<bool> seen)
    {
        foreach (var field in type.Fields)
        {
            if (seen.Length > 0 && seen[field.Index])
                continue;
            lua_pushbytes(L, field.NameUtf8);
            if (PbDefaults.PushFieldDefault(L, state, field))
                lua_rawset(L, table);
            else
                lua_pop(L, 1);
        }
    }

    private void ReadSingular(PbField field, int table, int depth)
    {
        if (field.OneofIndex >= 0)
            ClearOneofSiblings(field, table);
        lua_pushbytes(L, field.NameUtf8);
        if (field.IsMessage)
        {
            var type = field.ResolveRequired(state.Schema);
            lua_pushvalue(L, -1);
            var fillDefaults = false;
            if (lua_rawget(L, table) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                fillDefaults = PushNewMessage(type);
            }
            ReadNested(type, depth, fillDefaults);
        }
        else
        {
            PushScalar(field);
        }
        lua_rawset(L, table);
    }

    private void ReadRepeated(PbField field, int table, WireFormat.WireType wireType, int depth)
    {
        var isMap = field.IsMap(state.Schema);
        var packed = wireType == WireFormat.WireType.LengthDelimited && field.IsPackable;
        if (!packed && wireType != field.WireType)
        {
            input.SkipLastField();
            return;
        }
        PushArray(field, table, isMap);
        var array = lua_gettop(L);
        if (isMap)
            ReadMapEntry(field, depth);
        else if (packed)
            ReadPacked(field);
        else
            ReadElement(field, array, depth);
        lua_pop(L, 1);
    }

    private void ReadElement(PbField field, int array, int depth)
    {
        var next = (long)lua_rawlen(L, array) + 1;
        if (field.IsMessage)
        {
            var type = field.ResolveRequired(state.Schema);
            ReadNested(type, depth, PushNewMessage(type));
        }
        else
        {
            PushScalar(field);
        }
        lua_rawseti(L, array, next);
    }

    private void ReadPacked(PbField field)
    {
        nested.Part = PbNestedPart.Packed;
        nested.Field = field;
        input.ReadMessage(nested);
    }

    /// <summary>Appends the scalars of a packed run to the array on top.</summary>
    public void ReadPackedBody(PbField field)
    {
        var array = lua_gettop(L);
        var next = (long)lua_rawlen(L, array) + 1;
        while (!input.IsAtEnd)
        {
            PushScalar(field);
            lua_rawseti(L, array, next++);
        }
        // The stream checks that a part ends on a zero tag; reading at the part's end gives that.
        input.ReadTag();
    }

    private void ReadMapEntry(PbField field, int depth)
    {
        nested.Part = PbNestedPart.MapEntry;
        nested.Field = field;
        nested.Depth = depth;
        input.ReadMessage(nested);
    }

    /// <summary>Reads one key and value into the map on top; absent ones take their type's zero.</summary>
    public void ReadMapEntryBody(PbField field, int depth)
    {
        var map = lua_gettop(L);
        var entry = field.ResolveRequired(state.Schema);
        var keyField = entry.FieldByNumber(1) ?? throw new PbMalformedData($"map entry '{entry.FullName}' has no key field");
        var valueField = entry.FieldByNumber(2) ?? throw new PbMalformedData($"map entry '{entry.FullName}' has no value field");
        PushZero(keyField);
        var key = lua_gettop(L);
        lua_pushnil(L);
        var value = key + 1;
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var number = WireFormat.GetTagFieldNumber(tag);
            var wireType = WireFormat.GetTagWireType(tag);
            if (number == 1 && wireType == keyField.WireType && !keyField.IsMessage)
            {
                PushScalar(keyField);
                lua_replace(L, key);
            }
            else if (number == 2 && wireType == valueField.WireType)
            {
                PushMapValue(valueField, value, depth);
                lua_replace(L, value);
            }
            else
            {
                input.SkipLastField();
            }
        }
        if (lua_type(L, value) == LUA_TNIL)
        {
            if (valueField.IsMessage)
            {
                var type = valueField.ResolveRequired(state.Schema);
                if (PushNewMessage(type))
                    FillDefaults(type, lua_gettop(L), default);
            }
            else
                PushZero(valueField);
            lua_replace(L, value);
        }
        lua_rawset(L, map);
    }

    private void PushMapValue(PbField valueField, int current, int depth)
    {
        if (!valueField.IsMessage)
        {
            PushScalar(valueField);
            return;
        }
        var type = valueField.ResolveRequired(state.Schema);
        var fillDefaults = false;
        if (lua_type(L, current) == LUA_TTABLE)
            lua_pushvalue(L, current);
        else
            fillDefaults = PushNewMessage(type);
        ReadNested(type, depth, fillDefaults);
    }

    /// <summary>Reads a length-delimited sub-message into the table on top; the hook's result replaces it.</summary>
    private void ReadNested(PbType type, int depth, bool fillDefaults)
    {
        nested.Part = PbNestedPart.Message;
        nested.Type = type;
        nested.Depth = depth + 1;
        nested.FillDefaults = fillDefaults;
        input.ReadMessage(nested);
        CallDecodeHook(type);
    }

    private void PushScalar(PbField field)
    {
        var format = state.Options.Int64Format;
        switch (field.Type)
        {
            case FieldType.Double: lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: lua_pushnumber(L, input.ReadFloat()); break;
            case FieldType.Int64: PbScriptValues.PushInt64(L, input.ReadInt64(), format); break;
            case FieldType.Uint64: PbScriptValues.PushUInt64(L, input.ReadUInt64(), format); break;
            case FieldType.Int32: lua_pushinteger(L, input.ReadInt32()); break;
            case FieldType.Fixed64: PbScriptValues.PushUInt64(L, input.ReadFixed64(), format); break;
            case FieldType.Fixed32: lua_pushinteger(L, input.ReadFixed32()); break;
            case FieldType.Bool: lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
            case FieldType.String or FieldType.Bytes: PushLengthDelimited(); break;
            case FieldType.Uint32: lua_pushinteger(L, input.ReadUInt32()); break;
            case FieldType.Enum: PushEnum(field, input.ReadEnum()); break;
            case FieldType.Sfixed32: lua_pushinteger(L, input.ReadSFixed32()); break;
            case FieldType.Sfixed64: PbScriptValues.PushInt64(L, input.ReadSFixed64(), format); break;
            case FieldType.Sint32: lua_pushinteger(L, input.ReadSInt32()); break;
            case FieldType.Sint64: PbScriptValues.PushInt64(L, input.ReadSInt64(), format); break;
            default: throw new PbMalformedData($"field '{field.Name}' has an unsupported type");
        }
    }

    private void PushEnum(PbField field, int number)
    {
        var value = state.Options.EnumAsName ? field.Resolve(state.Schema)?.ValueByNumber(number) : null;
        if (value != null)
            lua_pushbytes(L, value.NameUtf8);
        else
            lua_pushinteger(L, number);
    }

    /// <summary>
    /// Pushes a string or bytes value straight from the data: the stream skips the field, and the length prefix
    /// between the two positions tells where the bytes start.
    /// </summary>
    private void PushLengthDelimited()
    {
        var start = (int)input.Position;
        input.SkipLastField();
        var end = (int)input.Position;
        var at = start;
        while ((data[at] & 0x80) != 0)
            at++;
        at++;
        lua_pushlstring(L, data + at, (nuint)(end - at));
    }

    private void PushZero(PbField field)
    {
        switch (field.Type)
        {
            case FieldType.String or FieldType.Bytes: lua_pushbytes(L, []); break;
            case FieldType.Bool: lua_pushboolean(L, 0); break;
            case FieldType.Double or FieldType.Float: lua_pushnumber(L, 0); break;
            case FieldType.Enum: PushEnum(field, 0); break;
            default: lua_pushinteger(L, 0); break;
        }
    }

    /// <summary>Pushes the script's own target table; true when the caller is to fill in the defaults after decoding.</summary>
    private bool PushGivenTable(PbType type, int table)
    {
        lua_pushvalue(L, table);
        if (state.Options.DefaultsMode == PbDefaultsMode.Metatable || !state.Options.UsesDefaults(type))
            return false;
        if (!type.HasCustomDefaults)
            return true;
        PbDefaults.CopyInto(L, state, type, -1);
        return false;
    }

    /// <summary>Pushes a table for a message; true when the caller is to fill in the defaults after decoding.</summary>
    private bool PushNewMessage(PbType type)
    {
        lua_createtable(L, 0, type.Fields.Length);
        if (state.Options.DefaultsMode == PbDefaultsMode.Metatable)
        {
            PbDefaults.PushMetatable(L, state, type);
            lua_setmetatable(L, -2);
            return false;
        }
        if (!state.Options.UsesDefaults(type))
            return false;
        // A script's own defaults table may hold more than the fields: copy it whole, as given.
        if (!type.HasCustomDefaults)
            return true;
        PbDefaults.CopyInto(L, state, type, -1);
        return false;
    }

    /// <summary>Pushes the field's array (or map) table, creating it on first use.</summary>
    private void PushArray(PbField field, int table, bool isMap)
    {
        lua_pushbytes(L, field.NameUtf8);
        if (lua_rawget(L, table) == LUA_TTABLE)
            return;
        lua_pop(L, 1);
        NewArray(isMap);
        lua_pushbytes(L, field.NameUtf8);
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    private void NewArray(bool isMap)
    {
        lua_newtable(L);
        var metatable = isMap ? state.MapMetatableRef : state.ArrayMetatableRef;
        if (metatable == 0)
            return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        lua_setmetatable(L, -2);
    }

    private void AddEmptyArrays(PbType type, int table)
    {
        foreach (var field in type.RepeatedFields)
        {
            lua_pushbytes(L, field.NameUtf8);
            if (lua_rawget(L, table) == LUA_TNIL)
            {
                lua_pop(L, 1);
                lua_pushbytes(L, field.NameUtf8);
                NewArray(field.IsMap(state.Schema));
                lua_rawset(L, table);
                continue;
            }
            lua_pop(L, 1);
        }
    }

    private void ClearOneofSiblings(PbField field, int table)
    {
        foreach (var other in field.Owner.Fields)
        {
            if (other.OneofIndex != field.OneofIndex || other == field)
                continue;
            lua_pushbytes(L, other.NameUtf8);
            lua_pushnil(L);
            lua_rawset(L, table);
        }
    }

    /// <summary>With hooks on, calls the type's hook with the table on top; a non-nil result takes the table's place.</summary>
    private void CallDecodeHook(PbType type)
    {
        if (!state.Options.DecodeHooks || !state.DecodeHooks.TryGetValue(type.FullName, out var hook))
            return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, hook);
        lua_pushvalue(L, -2);
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new ScriptError(ToText(L, -1));
        if (lua_type(L, -1) == LUA_TNIL)
            lua_pop(L, 1);
        else
            lua_replace(L, -2);
    }
}
