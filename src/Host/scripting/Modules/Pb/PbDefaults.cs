using System.Globalization;
using System.Text;
using static Lunet.LuaDLL.Lua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Lunet.Modules.Pb;

/// <summary>
/// The default values of message types as script tables: proto3 fields without presence default to their type's
/// zero, proto2 fields to their explicit [default=...]. Each type's table is built once and kept in the registry.
/// </summary>
internal static class PbDefaults
{
    public static void PushTable(IntPtr L, PbState state, PbType type)
    {
        if (type.DefaultsRef == 0)
        {
            Build(L, state, type);
            type.DefaultsRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, type.DefaultsRef);
    }

    /// <summary>Replaces the type's defaults table with the value on top (popped), or forgets it for nil.</summary>
    public static void SetTable(IntPtr L, PbType type)
    {
        Release(L, type);
        if (lua_type(L, -1) == LUA_TNIL)
        {
            lua_pop(L, 1);
            return;
        }
        type.DefaultsRef = luaL_ref(L, LUA_REGISTRYINDEX);
        type.HasCustomDefaults = true;
    }

    /// <summary>
    /// The metatable "use_default_metatable" gives decoded tables: the defaults table itself, its __index pointing at
    /// itself, so that "pb.defaults" answers the decoded table's metatable.
    /// </summary>
    public static void PushMetatable(IntPtr L, PbState state, PbType type)
    {
        PushTable(L, state, type);
        if (GetField(L, -1, "__index"u8) != LUA_TNIL)
        {
            lua_pop(L, 1);
            return;
        }
        lua_pop(L, 1);
        lua_pushvalue(L, -1);
        SetField(L, -2, "__index"u8);
    }

    /// <summary>Copies the defaults into the table at <paramref name="table"/>.</summary>
    public static void CopyInto(IntPtr L, PbState state, PbType type, int table)
    {
        table = lua_absindex(L, table);
        PushTable(L, state, type);
        var defaults = lua_gettop(L);
        lua_pushnil(L);
        while (lua_next(L, defaults) != 0)
        {
            // The self reference that the metatable form adds is no default.
            if (lua_rawequal(L, -1, defaults) != 0)
            {
                lua_pop(L, 1);
                continue;
            }
            lua_pushvalue(L, -2);
            lua_insert(L, -2);
            lua_rawset(L, table);
        }
        lua_pop(L, 1);
    }

    /// <summary>Pushes the field's default for "pb.field"; false (nothing pushed) when it has none.</summary>
    public static bool PushFieldDefault(IntPtr L, PbState state, PbField field)
    {
        if (field.IsRepeated || field.IsMessage || field.Type == FieldType.Group)
            return false;
        if (field.DefaultText != null)
            return PushExplicit(L, state, field, field.DefaultText);
        if (!field.Owner.IsProto3 || field.HasPresence)
            return false;
        PushZero(L, state, field);
        return true;
    }

    public static void Release(IntPtr L, PbType type)
    {
        if (type.DefaultsRef != 0)
            luaL_unref(L, LUA_REGISTRYINDEX, type.DefaultsRef);
        type.DefaultsRef = 0;
        type.HasCustomDefaults = false;
    }

    private static void Build(IntPtr L, PbState state, PbType type)
    {
        lua_createtable(L, 0, type.Fields.Length);
        foreach (var field in type.Fields)
        {
            if (PushFieldDefault(L, state, field))
                SetField(L, -2, field.NameUtf8);
        }
    }

    private static void PushZero(IntPtr L, PbState state, PbField field)
    {
        switch (field.Type)
        {
            case FieldType.Bool:
                lua_pushboolean(L, 0);
                break;
            case FieldType.String or FieldType.Bytes:
                lua_pushbytes(L, []);
                break;
            case FieldType.Double or FieldType.Float:
                lua_pushnumber(L, 0);
                break;
            case FieldType.Enum:
                var zero = field.Resolve(state.Schema)?.ZeroValue;
                if (state.Options.EnumAsName && zero != null)
                    lua_pushbytes(L, zero.NameUtf8);
                else
                    lua_pushinteger(L, 0);
                break;
            default:
                lua_pushinteger(L, 0);
                break;
        }
    }

    private static bool PushExplicit(IntPtr L, PbState state, PbField field, string text)
    {
        var format = state.Options.Int64Format;
        switch (field.Type)
        {
            case FieldType.Bool:
                lua_pushboolean(L, text == "true" ? 1 : 0);
                return true;
            case FieldType.String:
                lua_pushstring(L, text);
                return true;
            case FieldType.Bytes:
                lua_pushbytes(L, Unescape(text));
                return true;
            case FieldType.Double or FieldType.Float:
                lua_pushnumber(L, ParseFloat(text));
                return true;
            case FieldType.Enum:
                return PushEnumDefault(L, state, field, text);
            case FieldType.Uint64 or FieldType.Fixed64:
                if (!ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var unsigned))
                    return false;
                PbScriptValues.PushUInt64(L, unsigned, format);
                return true;
            default:
                if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var signed))
                    return false;
                PbScriptValues.PushInt64(L, signed, format);
                return true;
        }
    }

    private static bool PushEnumDefault(IntPtr L, PbState state, PbField field, string name)
    {
        if (state.Options.EnumAsName)
        {
            lua_pushstring(L, name);
            return true;
        }
        var value = field.Resolve(state.Schema)?.ValueByName(Encoding.UTF8.GetBytes(name));
        if (value == null)
            return false;
        lua_pushinteger(L, value.Number);
        return true;
    }

    private static double ParseFloat(string text)
    {
        return text switch
        {
            "inf" => double.PositiveInfinity,
            "-inf" => double.NegativeInfinity,
            "nan" => double.NaN,
            _ => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0,
        };
    }

    /// <summary>The descriptor writes bytes defaults C-escaped.</summary>
    private static byte[] Unescape(string text)
    {
        var bytes = new List<byte>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                bytes.Add((byte)c);
                continue;
            }
            c = text[++i];
            switch (c)
            {
                case 'n': bytes.Add((byte)'\n'); break;
                case 'r': bytes.Add((byte)'\r'); break;
                case 't': bytes.Add((byte)'\t'); break;
                case 'a': bytes.Add(7); break;
                case 'b': bytes.Add(8); break;
                case 'f': bytes.Add(12); break;
                case 'v': bytes.Add(11); break;
                case 'x' or 'X':
                    var hexEnd = i + 1;
                    while (hexEnd < text.Length && hexEnd < i + 3 && Uri.IsHexDigit(text[hexEnd]))
                        hexEnd++;
                    bytes.Add(hexEnd > i + 1 ? Convert.ToByte(text[(i + 1)..hexEnd], 16) : (byte)c);
                    i = hexEnd - 1;
                    break;
                case >= '0' and <= '7':
                    var octalEnd = i;
                    while (octalEnd < text.Length && octalEnd < i + 3 && text[octalEnd] is >= '0' and <= '7')
                        octalEnd++;
                    bytes.Add(Convert.ToByte(text[i..octalEnd], 8));
                    i = octalEnd - 1;
                    break;
                default: bytes.Add((byte)c); break;
            }
        }
        return bytes.ToArray();
    }
}
