using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Google.Protobuf;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>The script module "pb": lua-protobuf's interface over Google.Protobuf's wire streams.</summary>
internal static unsafe class PbModule
{
    private static ReadOnlySpan<byte> IteratorChunk => """
        return function(list)
          local i = 0
          return function()
            i = i + 1
            local e = list[i]
            if e then return e[1], e[2], e[3], e[4], e[5], e[6], e[7] end
          end
        end
        """u8;

    /// <summary>Opens the module in the interpreter and leaves its table on the stack.</summary>
    public static int Open(IntPtr L)
    {
        var id = ModuleStates.Attach(L, "lunet.pb.state"u8, () => new PbState());
        var state = ModuleStates.Get<PbState>(id);
        if (state.IteratorMakerRef == 0)
            state.IteratorMakerRef = CreateIteratorMaker(L);
        lua_createtable(L, 0, 20);
        var module = lua_gettop(L);
        var functions = ScriptFunctions.Begin(L, id);
        functions.Set(module, "load"u8, &Load);
        functions.Set(module, "loadfile"u8, &LoadFile);
        functions.Set(module, "clear"u8, &Clear);
        functions.Set(module, "encode"u8, &Encode);
        functions.Set(module, "decode"u8, &Decode);
        functions.Set(module, "types"u8, &Types);
        functions.Set(module, "type"u8, &TypeInfo);
        functions.Set(module, "fields"u8, &Fields);
        functions.Set(module, "field"u8, &FieldInfo);
        functions.Set(module, "enum"u8, &Enum);
        functions.Set(module, "defaults"u8, &Defaults);
        functions.Set(module, "hook"u8, &Hook);
        functions.Set(module, "encode_hook"u8, &EncodeHook);
        functions.Set(module, "option"u8, &Option);
        functions.Set(module, "tohex"u8, &ToHex);
        functions.Set(module, "fromhex"u8, &FromHex);
        functions.End();
        return 1;
    }

    private static int CreateIteratorMaker(IntPtr L)
    {
        if (!RunChunk(L, IteratorChunk, "=pb.iterate\0"u8, 0, 1))
            throw new InvalidOperationException("pb iterator chunk failed: " + ToText(L, -1));
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private static int Run(IntPtr L, delegate*<IntPtr, PbState, int> body) => ScriptFunctions.Run(L, body);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Load(IntPtr L) => Run(L, &LoadBody);

    private static int LoadBody(IntPtr L, PbState state)
    {
        return PushLoadResult(L, state, ScriptArgs.Bytes(L, 1, "load").ToArray());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LoadFile(IntPtr L) => Run(L, &LoadFileBody);

    private static int LoadFileBody(IntPtr L, PbState state)
    {
        var path = ScriptArgs.Text(L, 1, "loadfile");
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            lua_pushnil(L);
            lua_pushstring(L, path + ": " + exception.Message);
            return 2;
        }
        return PushLoadResult(L, state, data);
    }

    private static int PushLoadResult(IntPtr L, PbState state, byte[] data)
    {
        var result = state.Schema.Load(data);
        foreach (var replaced in result.Replaced)
            PbDefaults.Release(L, replaced);
        lua_pushboolean(L, result.Success ? 1 : 0);
        lua_pushinteger(L, result.Position);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Clear(IntPtr L) => Run(L, &ClearBody);

    private static int ClearBody(IntPtr L, PbState state)
    {
        if (IsNil(L, 1))
        {
            foreach (var type in state.Schema.Types)
                PbDefaults.Release(L, type);
            state.Schema.Clear();
            ReleaseHooks(L, state.DecodeHooks, null);
            ReleaseHooks(L, state.EncodeHooks, null);
            return 0;
        }
        var removed = state.Schema.Remove(ScriptArgs.Bytes(L, 1, "clear"));
        if (removed != null)
        {
            PbDefaults.Release(L, removed);
            ReleaseHooks(L, state.DecodeHooks, removed.FullName);
            ReleaseHooks(L, state.EncodeHooks, removed.FullName);
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Encode(IntPtr L) => Run(L, &EncodeBody);

    private static int EncodeBody(IntPtr L, PbState state)
    {
        var type = RequireMessageType(L, state, 1, "encode");
        ScriptArgs.Table(L, 2, "encode");
        var encoder = state.RentEncoder();
        try
        {
            lua_pushbytes(L, encoder.Encode(L, state, type, 2));
        }
        finally
        {
            state.Return(encoder);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Decode(IntPtr L) => Run(L, &DecodeBody);

    private static int DecodeBody(IntPtr L, PbState state)
    {
        var type = RequireMessageType(L, state, 1, "decode");
        var data = IsNil(L, 2) ? default : ScriptArgs.Bytes(L, 2, "decode");
        var table = 0;
        if (!IsNil(L, 3))
        {
            ScriptArgs.Table(L, 3, "decode");
            table = 3;
        }
        var top = lua_gettop(L);
        var decoder = state.RentDecoder();
        try
        {
            decoder.Decode(L, state, type, data, table);
            return 1;
        }
        catch (Exception exception) when (exception is InvalidProtocolBufferException or PbMalformedData)
        {
            lua_settop(L, top);
            lua_pushnil(L);
            lua_pushstring(L, $"decode '{type.FullName}' failed: {exception.Message}");
            return 2;
        }
        finally
        {
            state.Return(decoder);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Types(IntPtr L) => Run(L, &TypesBody);

    private static int TypesBody(IntPtr L, PbState state)
    {
        return ReturnIterator(L, state, state.Schema.Types.ToArray(), type =>
        {
            PushTypeInfo(L, type);
            return 3;
        });
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeInfo(IntPtr L) => Run(L, &TypeInfoBody);

    private static int TypeInfoBody(IntPtr L, PbState state)
    {
        var type = state.Schema.Find(ScriptArgs.Bytes(L, 1, "type"));
        if (type == null)
            return 0;
        PushTypeInfo(L, type);
        return 3;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Fields(IntPtr L) => Run(L, &FieldsBody);

    private static int FieldsBody(IntPtr L, PbState state)
    {
        var type = RequireType(L, state, 1, "fields");
        return ReturnIterator(L, state, type.Fields, field => PushFieldInfo(L, state, field));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FieldInfo(IntPtr L) => Run(L, &FieldInfoBody);

    private static int FieldInfoBody(IntPtr L, PbState state)
    {
        var type = state.Schema.Find(ScriptArgs.Bytes(L, 1, "field"));
        if (type == null)
            return 0;
        var field = lua_type(L, 2) == LUA_TNUMBER
            ? type.FieldByNumber((int)ScriptArgs.Integer(L, 2, "field"))
            : type.FieldByName(ScriptArgs.Bytes(L, 2, "field"));
        return field == null ? 0 : PushFieldInfo(L, state, field);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Enum(IntPtr L) => Run(L, &EnumBody);

    private static int EnumBody(IntPtr L, PbState state)
    {
        var type = state.Schema.Find(ScriptArgs.Bytes(L, 1, "enum"));
        if (type == null || type.Kind != PbTypeKind.Enum)
            return 0;
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            var byNumber = type.ValueByNumber((int)ScriptArgs.Integer(L, 2, "enum"));
            if (byNumber == null)
                return 0;
            lua_pushbytes(L, byNumber.NameUtf8);
            return 1;
        }
        var byName = type.ValueByName(ScriptArgs.Bytes(L, 2, "enum"));
        if (byName == null)
            return 0;
        lua_pushinteger(L, byName.Number);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Defaults(IntPtr L) => Run(L, &DefaultsBody);

    private static int DefaultsBody(IntPtr L, PbState state)
    {
        var name = ScriptArgs.Bytes(L, 1, "defaults");
        var setting = lua_gettop(L) >= 2;
        if (setting && !IsNil(L, 2))
            ScriptArgs.Table(L, 2, "defaults");
        if (name.SequenceEqual("*array"u8) || name.SequenceEqual("*map"u8))
            return SwapContainerMetatable(L, state, name.SequenceEqual("*map"u8), setting);
        var type = RequireMessageType(L, state, 1, "defaults");
        PbDefaults.PushTable(L, state, type);
        if (setting)
        {
            lua_pushvalue(L, 2);
            PbDefaults.SetTable(L, type);
        }
        return 1;
    }

    private static int SwapContainerMetatable(IntPtr L, PbState state, bool isMap, bool setting)
    {
        var current = isMap ? state.MapMetatableRef : state.ArrayMetatableRef;
        if (current == 0)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, current);
        if (!setting)
            return 1;
        if (current != 0)
            luaL_unref(L, LUA_REGISTRYINDEX, current);
        var replacement = 0;
        if (!IsNil(L, 2))
        {
            lua_pushvalue(L, 2);
            replacement = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        if (isMap)
            state.MapMetatableRef = replacement;
        else
            state.ArrayMetatableRef = replacement;
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Hook(IntPtr L) => Run(L, &HookBody);

    private static int HookBody(IntPtr L, PbState state) => SwapHook(L, state, state.DecodeHooks, "hook");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeHook(IntPtr L) => Run(L, &EncodeHookBody);

    private static int EncodeHookBody(IntPtr L, PbState state) => SwapHook(L, state, state.EncodeHooks, "encode_hook");

    /// <summary>Returns the type's hook; with a second argument also replaces it (nil removes it).</summary>
    private static int SwapHook(IntPtr L, PbState state, Dictionary<string, int> hooks, string function)
    {
        var type = RequireType(L, state, 1, function);
        var setting = lua_gettop(L) >= 2;
        if (setting && !IsNil(L, 2) && lua_type(L, 2) != LUA_TFUNCTION)
            throw ScriptArgs.Bad(L, 2, function, "function");
        if (hooks.TryGetValue(type.FullName, out var current))
            lua_rawgeti(L, LUA_REGISTRYINDEX, current);
        else
            lua_pushnil(L);
        if (!setting)
            return 1;
        if (current != 0)
        {
            luaL_unref(L, LUA_REGISTRYINDEX, current);
            hooks.Remove(type.FullName);
        }
        if (!IsNil(L, 2))
        {
            lua_pushvalue(L, 2);
            hooks[type.FullName] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Option(IntPtr L) => Run(L, &OptionBody);

    private static int OptionBody(IntPtr L, PbState state)
    {
        if (state.Options.Apply(ScriptArgs.Text(L, 1, "option")))
        {
            foreach (var type in state.Schema.Types)
                PbDefaults.Release(L, type);
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToHex(IntPtr L) => Run(L, &ToHexBody);

    private static int ToHexBody(IntPtr L, PbState state)
    {
        lua_pushbytes(L, PbHex.ToHex(ScriptArgs.Bytes(L, 1, "tohex")));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FromHex(IntPtr L) => Run(L, &FromHexBody);

    private static int FromHexBody(IntPtr L, PbState state)
    {
        lua_pushbytes(L, PbHex.FromHex(ScriptArgs.Bytes(L, 1, "fromhex")));
        return 1;
    }

    /// <summary>Returns an iterator over tuples, one per item, each pushed by <paramref name="pushTuple"/> (which returns its width).</summary>
    private static int ReturnIterator<T>(IntPtr L, PbState state, IReadOnlyCollection<T> items, Func<T, int> pushTuple)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.IteratorMakerRef);
        lua_createtable(L, items.Count, 0);
        long i = 0;
        foreach (var item in items)
        {
            lua_createtable(L, 7, 0);
            var entry = lua_gettop(L);
            for (var k = pushTuple(item); k >= 1; k--)
                lua_rawseti(L, entry, k);
            lua_rawseti(L, -2, ++i);
        }
        if (lua_pcall(L, 1, 1, 0) != LUA_OK)
            throw new ScriptError(ToText(L, -1));
        return 1;
    }

    private static void PushTypeInfo(IntPtr L, PbType type)
    {
        lua_pushbytes(L, type.FullNameUtf8);
        lua_pushstring(L, type.BaseName);
        lua_pushstring(L, type.KindName);
    }

    /// <summary>name, number, type, default, label and, for oneof members, the oneof's name and 1-based index.</summary>
    private static int PushFieldInfo(IntPtr L, PbState state, PbField field)
    {
        lua_pushbytes(L, field.NameUtf8);
        lua_pushinteger(L, field.Number);
        lua_pushstring(L, field.ReportedTypeName(state.Schema));
        if (!PbDefaults.PushFieldDefault(L, state, field))
            lua_pushnil(L);
        lua_pushstring(L, field.IsPacked ? "packed" : field.IsRepeated ? "repeated" : "optional");
        if (field.OneofIndex < 0 || field.OneofIndex >= field.Owner.OneofNames.Length)
            return 5;
        lua_pushstring(L, field.Owner.OneofNames[field.OneofIndex]);
        lua_pushinteger(L, field.OneofIndex + 1);
        return 7;
    }

    private static PbType RequireType(IntPtr L, PbState state, int index, string function)
    {
        var name = ScriptArgs.Bytes(L, index, function);
        var type = lua_type(L, index) == LUA_TSTRING ? state.Schema.FindByKey(name) : state.Schema.Find(name);
        return type ?? throw new ScriptError($"type '{Encoding.UTF8.GetString(name)}' does not exist");
    }

    private static PbType RequireMessageType(IntPtr L, PbState state, int index, string function)
    {
        var type = RequireType(L, state, index, function);
        if (type.Kind == PbTypeKind.Enum)
            throw new ScriptError($"type '{type.FullName}' is an enum, not a message");
        return type;
    }

    private static void ReleaseHooks(IntPtr L, Dictionary<string, int> hooks, string? onlyType)
    {
        foreach (var (name, reference) in hooks.ToArray())
        {
            if (onlyType != null && name != onlyType)
                continue;
            luaL_unref(L, LUA_REGISTRYINDEX, reference);
            hooks.Remove(name);
        }
    }
}
