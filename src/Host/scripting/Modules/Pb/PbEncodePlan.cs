using System.Text;
using static Lunet.LuaDLL.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Lunet.Modules.Pb;

/// <summary>
/// How one message type is written, prepared on its first encode: a script getter that answers the fields' values in
/// field order with one call, and per field an opcode and its encoded tag. Scalars of the expected script type are
/// written with one type test and one read; enum names are found by the address of their kept script strings.
/// Everything else (nested messages, repeated fields, other value forms, errors) goes to the general writer.
/// </summary>
internal sealed class PbEncodePlan
{
    // A script function answers at most about 250 values (its registers); larger types take the general path.
    public const int MaxFields = 200;

    private PbEncodePlan(PbType type, int generation, int getterRef, Step[] steps)
    {
        Type = type;
        Generation = generation;
        GetterRef = getterRef;
        Steps = steps;
    }

    public enum Op : byte
    {
        General,
        Varint64,
        Int32,
        Uint32,
        Sint32,
        Sint64,
        Fixed32,
        Fixed64,
        Double,
        Float,
        Bool,
        Bytes,
        Enum,
    }

    public PbType Type { get; }

    /// <summary>The schema generation the plan was made for; a changed schema makes a new plan.</summary>
    public int Generation { get; }

    /// <summary>Registry reference to the getter: <c>function(t) return t.f1, t.f2, ... end</c>.</summary>
    public int GetterRef { get; }

    public Step[] Steps { get; }

    /// <summary>The plan for <paramref name="type"/>, or null when the type has too many fields for one getter.</summary>
    public static PbEncodePlan? Build(IntPtr L, PbState state, PbType type)
    {
        var fields = type.Fields;
        if (fields.Length > MaxFields)
            return null;
        var getterRef = CompileGetter(L, fields);
        var steps = new Step[fields.Length];
        var keys = state.Keys.PushTable(L);
        for (var i = 0; i < fields.Length; i++)
            steps[i] = StepFor(L, state, keys, fields[i]);
        lua_pop(L, 1);
        return new PbEncodePlan(type, state.Schema.Generation, getterRef, steps);
    }

    public void Release(IntPtr L) => luaL_unref(L, LUA_REGISTRYINDEX, GetterRef);

    private static int CompileGetter(IntPtr L, PbField[] fields)
    {
        var source = new StringBuilder("local t = ... return ");
        for (var i = 0; i < fields.Length; i++)
            source.Append(i == 0 ? "" : ", ").Append("t[\"").Append(fields[i].Name).Append("\"]");
        if (fields.Length == 0)
            source.Append("nil");
        source.Append('\n');
        if (LoadText(L, Encoding.UTF8.GetBytes(source.ToString()), "=pb.encode\0"u8) != LUA_OK)
            throw new ScriptError("field getter failed to compile: " + ToText(L, -1));
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private static Step StepFor(IntPtr L, PbState state, int keys, PbField field)
    {
        var op = field.IsRepeated ? Op.General : OpOf(field.Type);
        var (tag, tagLength) = EncodeTag(field.Tag);
        var names = op == Op.Enum ? EnumNames(L, state, keys, field) : null;
        if (op == Op.Enum && names is null)
            op = Op.General;
        return new Step(field, op, tag, tagLength, !field.HasPresence, names);
    }

    private static Op OpOf(FieldType type) => type switch
    {
        FieldType.Int64 or FieldType.Uint64 => Op.Varint64,
        FieldType.Int32 => Op.Int32,
        FieldType.Uint32 => Op.Uint32,
        FieldType.Sint32 => Op.Sint32,
        FieldType.Sint64 => Op.Sint64,
        FieldType.Fixed32 or FieldType.Sfixed32 => Op.Fixed32,
        FieldType.Fixed64 or FieldType.Sfixed64 => Op.Fixed64,
        FieldType.Double => Op.Double,
        FieldType.Float => Op.Float,
        FieldType.Bool => Op.Bool,
        FieldType.String or FieldType.Bytes => Op.Bytes,
        FieldType.Enum => Op.Enum,
        _ => Op.General,
    };

    /// <summary>The tag's varint bytes, little end first, and their count.</summary>
    private static (ulong Bytes, int Length) EncodeTag(uint tag)
    {
        ulong bytes = 0;
        var length = 0;
        while (tag >= 0x80)
        {
            bytes |= (ulong)((tag & 0x7F) | 0x80) << (8 * length++);
            tag >>= 7;
        }
        bytes |= (ulong)tag << (8 * length++);
        return (bytes, length);
    }

    /// <summary>The enum's value names by the address of their script strings, kept alive in the key table.</summary>
    private static Dictionary<IntPtr, int>? EnumNames(IntPtr L, PbState state, int keys, PbField field)
    {
        var enumType = field.Resolve(state.Schema);
        if (enumType is null)
            return null;
        var names = new Dictionary<IntPtr, int>(enumType.Values.Length);
        foreach (var value in enumType.Values)
        {
            state.Keys.Push(L, keys, ref value.KeySlot, value.Name, value.NameUtf8);
            names.TryAdd(lua_tolstring(L, -1, out _), value.Number);
            lua_pop(L, 1);
        }
        return names;
    }

    /// <summary>One field's part of the plan.</summary>
    public sealed record Step(PbField Field, Op Op, ulong Tag, int TagLength, bool SkipsZero, Dictionary<IntPtr, int>? EnumNames);
}
