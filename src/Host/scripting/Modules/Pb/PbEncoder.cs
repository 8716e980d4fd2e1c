using System.Runtime.CompilerServices;
using Google.Protobuf;
using static Lunet.LuaDLL.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Lunet.Modules.Pb;

/// <summary>
/// Writes a script table as a message with one reused <see cref="PbWriter"/>, in field order: through the type's
/// <see cref="PbEncodePlan"/> for a plain table, through the general writer for a table with a metatable, with
/// encode hooks on, or for a type too large for a plan. "no_encode_order" writes in the table's traversal order.
/// </summary>
internal sealed unsafe class PbEncoder
{
    private const int MaxDepth = 100;

    private readonly PbWriter output = new();
    private IntPtr L;
    private PbState state = null!;

    /// <summary>The encoded bytes, valid until the next call.</summary>
    // Not inlined into the caller's try block: on Unix the JIT keeps interpreter calls inside one as slower stubs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public ReadOnlySpan<byte> Encode(IntPtr L, PbState state, PbType type, int table, bool fieldOrder = false)
    {
        this.L = L;
        this.state = state;
        output.Reset();
        if (CallEncodeHook(type, table))
            table = lua_gettop(L);
        if (fieldOrder)
            WriteInOrder(type, lua_absindex(L, table), 0);
        else
            WriteMessage(type, table, 0);
        return output.Written;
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
            WriteInOrder(type, table, depth);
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

    private void WriteInOrder(PbType type, int table, int depth)
    {
        if (PlanFor(type, table) is { } plan)
            WritePlanned(plan, table, depth);
        else
            WriteFieldsInOrder(type, table, depth);
    }

    /// <summary>The type's plan when it can write this table: a plain table (no metatable), no encode hooks, a type small enough.</summary>
    private PbEncodePlan? PlanFor(PbType type, int table)
    {
        if (state.Options.EncodeHooks)
            return null;
        if (lua_getmetatable(L, table) != 0)
        {
            lua_pop(L, 1);
            return null;
        }
        var plans = state.EncodePlans;
        if (plans.TryGetValue(type, out var plan) && plan.Generation == state.Schema.Generation)
            return plan;
        plan?.Release(L);
        plans.Remove(type);
        plan = PbEncodePlan.Build(L, state, type);
        if (plan is not null)
            plans[type] = plan;
        return plan;
    }

    /// <summary>All field values in one getter call, then per field its step; what a step does not take goes to the general writer.</summary>
    private void WritePlanned(PbEncodePlan plan, int table, int depth)
    {
        var steps = plan.Steps;
        if (lua_checkstack(L, steps.Length + 8) == 0)
            throw new ScriptError("stack overflow while encoding");
        lua_rawgeti(L, LUA_REGISTRYINDEX, plan.GetterRef);
        lua_pushvalue(L, table);
        if (lua_pcall(L, 1, steps.Length, 0) != LUA_OK)
            throw new ScriptError(ToText(L, -1));
        var first = lua_gettop(L) - steps.Length + 1;
        var writesZero = state.Options.EncodeDefaultValues;
        for (var i = 0; i < steps.Length; i++)
        {
            var value = first + i;
            if (!TryWriteScalar(steps[i], value, writesZero) && lua_type(L, value) != LUA_TNIL)
                WriteField(steps[i].Field, value, depth);
        }
        lua_settop(L, first - 1);
    }

    /// <summary>
    /// Writes a scalar whose script value has the form the step expects, with one test and one read (numbers: the
    /// read that converts as the general writer's first read does); false leaves it, or nil, to the caller.
    /// </summary>
    private bool TryWriteScalar(PbEncodePlan.Step step, int value, bool writesZero)
    {
        switch (step.Op)
        {
            case PbEncodePlan.Op.General:
                return false;
            case PbEncodePlan.Op.Double or PbEncodePlan.Op.Float:
                int isNumber;
                var number = lua_tonumberx(L, value, &isNumber);
                if (isNumber == 0)
                    return false;
                if (BitConverter.DoubleToInt64Bits(number) != 0 || writesZero || !step.SkipsZero)
                {
                    output.WriteEncodedTag(step.Tag, step.TagLength);
                    if (step.Op == PbEncodePlan.Op.Double)
                        output.WriteDouble(number);
                    else
                        output.WriteFloat((float)number);
                }
                return true;
            case PbEncodePlan.Op.Bool:
                if (lua_type(L, value) != LUA_TBOOLEAN)
                    return false;
                var flag = lua_toboolean(L, value) != 0;
                if (flag || writesZero || !step.SkipsZero)
                {
                    output.WriteEncodedTag(step.Tag, step.TagLength);
                    output.WriteBool(flag);
                }
                return true;
            case PbEncodePlan.Op.Bytes:
                if (lua_type(L, value) != LUA_TSTRING)
                    return false;
                var bytes = StringBytes(L, value);
                if (bytes.Length != 0 || writesZero || !step.SkipsZero)
                {
                    output.WriteEncodedTag(step.Tag, step.TagLength);
                    output.WriteBytes(bytes);
                }
                return true;
            case PbEncodePlan.Op.Enum:
                return lua_type(L, value) == LUA_TSTRING && TryWriteEnumName(step, value, writesZero);
            default:
                return TryWriteInteger(step, value, writesZero);
        }
    }

    private bool TryWriteEnumName(PbEncodePlan.Step step, int value, bool writesZero)
    {
        var name = StringBytes(L, value);
        var address = (IntPtr)System.Runtime.CompilerServices.Unsafe.AsPointer(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(name));
        if (!step.EnumNames!.TryGetValue(address, out var number))
            return false;
        if (number != 0 || writesZero || !step.SkipsZero)
        {
            output.WriteEncodedTag(step.Tag, step.TagLength);
            output.WriteInt32(number);
        }
        return true;
    }

    /// <summary>An integer, an integral float or a numeric string (as the general writer's first read takes them); anything else goes the general way.</summary>
    private bool TryWriteInteger(PbEncodePlan.Step step, int value, bool writesZero)
    {
        int isInteger;
        var integer = lua_tointegerx(L, value, &isInteger);
        if (isInteger == 0)
            return false;
        if (integer == 0 && !writesZero && step.SkipsZero)
            return true;
        output.WriteEncodedTag(step.Tag, step.TagLength);
        switch (step.Op)
        {
            case PbEncodePlan.Op.Varint64: output.WriteVarint64((ulong)integer); break;
            case PbEncodePlan.Op.Int32: output.WriteInt32((int)integer); break;
            case PbEncodePlan.Op.Uint32: output.WriteVarint32((uint)integer); break;
            case PbEncodePlan.Op.Sint32: output.WriteSInt32((int)integer); break;
            case PbEncodePlan.Op.Sint64: output.WriteSInt64(integer); break;
            case PbEncodePlan.Op.Fixed32: output.WriteFixed32((uint)integer); break;
            default: output.WriteFixed64((ulong)integer); break;
        }
        return true;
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
        // A field whose message type was cleared is left out until the type is loaded again.
        if (field.IsMessage && field.IsCleared(state.Schema))
            return;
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
        var start = output.BeginLength();
        for (long i = 1; i <= count; i++)
        {
            if (lua_rawgeti(L, array, i) != LUA_TNIL)
                WriteValue(field, lua_gettop(L), depth);
            lua_pop(L, 1);
        }
        output.EndLength(start);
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
            var start = output.BeginLength();
            // A copy of the key: converting it in place would confuse lua_next.
            lua_pushvalue(L, -2);
            output.WriteTag(keyField.Tag);
            WriteValue(keyField, lua_gettop(L), depth);
            lua_pop(L, 1);
            output.WriteTag(valueField.Tag);
            WriteValue(valueField, lua_gettop(L), depth);
            output.EndLength(start);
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
                output.WriteBytes(bytes);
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
            case FieldType.String or FieldType.Bytes: output.WriteBytes(PbScriptValues.ToBytes(L, value, field)); break;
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
            case FieldType.Int64: output.WriteVarint64((ulong)integer); break;
            case FieldType.Uint64: output.WriteVarint64((ulong)integer); break;
            case FieldType.Int32: output.WriteInt32((int)integer); break;
            case FieldType.Fixed64: output.WriteFixed64((ulong)integer); break;
            case FieldType.Fixed32: output.WriteFixed32((uint)integer); break;
            case FieldType.Uint32: output.WriteVarint32((uint)integer); break;
            case FieldType.Sfixed32: output.WriteFixed32((uint)(int)integer); break;
            case FieldType.Sfixed64: output.WriteFixed64((ulong)integer); break;
            case FieldType.Sint32: output.WriteSInt32((int)integer); break;
            case FieldType.Sint64: output.WriteSInt64(integer); break;
            default: throw new ScriptError($"field '{field.Name}' has an unsupported type");
        }
    }

    private void WriteEnum(PbField field, int value)
    {
        var hooked = CallEncodeHook(field.Resolve(state.Schema), value);
        output.WriteInt32(PbScriptValues.ToEnum(L, hooked ? lua_gettop(L) : value, field, state.Schema));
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
            output.WriteTag(WireFormat.MakeTag(field.Number, WireFormat.WireType.EndGroup));
        }
        else
        {
            var start = output.BeginLength();
            WriteMessage(type, table, depth + 1);
            output.EndLength(start);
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
}
