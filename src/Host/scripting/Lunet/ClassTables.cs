using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>Builds, per environment, the instance metatable and the class table of a bound type.</summary>
internal static class ClassTables
{
    /// <summary>The metatable of the type's userdata; returns its registry reference.</summary>
    public static int BuildMetatable(ObjectTranslator translator, IntPtr L, ClassBinding binding) =>
        translator.nativeCalls ? BuildNativeMetatable(L, binding) : Build(L, translator.makeInstanceMetaRef, binding, () =>
        {
            lua_createtable(L, 0, 8);
            SetText(L, "__name", binding.Name);
            lua_pushstring(L, "__gc");
            HostCallbacks.PushCollector(L);
            lua_rawset(L, -3);
            PushFunctions(L, binding.InstanceMethods);
            PushFunctions(L, binding.InstanceGetters);
            PushFunctions(L, binding.InstanceSetters);
            PushOptional(L, binding.InstanceIndex);
            HostCallbacks.Push(L, binding.InstanceNewIndex);
            PushFunctions(L, binding.Metamethods);
            PushResultCounts(L, binding.InstanceMethods);
        });

    /// <summary>The table that stands for the type under "CS": static members, constructor call, enum values.</summary>
    public static int BuildClassTable(ObjectTranslator translator, IntPtr L, ClassBinding binding) =>
        translator.nativeCalls ? BuildNativeClassTable(L, binding) : Build(L, translator.makeClassRef, binding, () =>
        {
            lua_createtable(L, 0, binding.StaticMethods.Count + binding.EnumValues.Count);
            foreach (var (name, value) in binding.EnumValues)
            {
                lua_pushstring(L, name);
                lua_pushinteger(L, value);
                lua_rawset(L, -3);
            }
            PushFunctions(L, binding.StaticMethods);
            PushFunctions(L, binding.StaticGetters);
            PushFunctions(L, binding.StaticSetters);
            HostCallbacks.Push(L, binding.StaticIndex);
            HostCallbacks.Push(L, binding.StaticNewIndex);
            PushOptional(L, binding.Constructor);
            PushResultCounts(L, binding.StaticMethods);
        });

    /// <summary>The metatable with the native library's lookups: methods as trampolines, accessors and fallbacks by id.</summary>
    private static int BuildNativeMetatable(IntPtr L, ClassBinding binding)
    {
        lua_checkstack(L, 8);
        lua_createtable(L, 0, 8 + binding.Metamethods.Count);
        SetText(L, "__name", binding.Name);
        lua_pushstring(L, "__gc");
        HostCallbacks.PushCollector(L);
        lua_rawset(L, -3);
        AddTrampolines(L, binding.Metamethods);
        lua_pushstring(L, "__index");
        lua_createtable(L, 0, binding.InstanceMethods.Count);
        AddTrampolines(L, binding.InstanceMethods);
        PushIds(L, binding.InstanceGetters);
        PushOptionalId(L, binding.InstanceIndex);
        LunetNative.PushIndex(L);
        lua_rawset(L, -3);
        lua_pushstring(L, "__newindex");
        PushIds(L, binding.InstanceSetters);
        lua_pushinteger(L, binding.InstanceNewIndex);
        LunetNative.PushNewIndex(L);
        lua_rawset(L, -3);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>The class table with the native library's lookups on its metatable.</summary>
    private static int BuildNativeClassTable(IntPtr L, ClassBinding binding)
    {
        lua_checkstack(L, 8);
        lua_createtable(L, 0, binding.StaticMethods.Count + binding.EnumValues.Count);
        foreach (var (name, value) in binding.EnumValues)
        {
            lua_pushstring(L, name);
            lua_pushinteger(L, value);
            lua_rawset(L, -3);
        }
        AddTrampolines(L, binding.StaticMethods);
        lua_createtable(L, 0, 3);
        lua_pushstring(L, "__index");
        lua_newtable(L);
        PushIds(L, binding.StaticGetters);
        lua_pushinteger(L, binding.StaticIndex);
        LunetNative.PushIndex(L);
        lua_rawset(L, -3);
        lua_pushstring(L, "__newindex");
        PushIds(L, binding.StaticSetters);
        lua_pushinteger(L, binding.StaticNewIndex);
        LunetNative.PushNewIndex(L);
        lua_rawset(L, -3);
        if (binding.Constructor is { } constructor)
        {
            lua_pushstring(L, "__call");
            LunetNative.PushCall(L, constructor);
            lua_rawset(L, -3);
        }
        lua_setmetatable(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Stores the functions as trampolines by name into the table on top.</summary>
    private static void AddTrampolines(IntPtr L, Dictionary<string, int> functions)
    {
        foreach (var (name, id) in functions)
        {
            lua_pushstring(L, name);
            LunetNative.PushCall(L, id);
            lua_rawset(L, -3);
        }
    }

    private static void PushIds(IntPtr L, Dictionary<string, int> functions)
    {
        lua_createtable(L, 0, functions.Count);
        foreach (var (name, id) in functions)
        {
            lua_pushstring(L, name);
            lua_pushinteger(L, id);
            lua_rawset(L, -3);
        }
    }

    private static void PushOptionalId(IntPtr L, int? id)
    {
        if (id is { } value)
            lua_pushinteger(L, value);
        else
            lua_pushnil(L);
    }

    /// <summary>Calls the start-up script's factory with the eight values <paramref name="pushArguments"/> pushes and keeps what it returns.</summary>
    private static int Build(IntPtr L, int factoryRef, ClassBinding binding, Action pushArguments)
    {
        var top = lua_gettop(L);
        try
        {
            lua_checkstack(L, 12);
            lua_getref(L, factoryRef);
            pushArguments();
            if (lua_pcall(L, 8, 1, 0) != LUA_OK)
                throw new LuaException($"binding of {binding.Name} failed: {ObjectTranslator.ErrorText(L, -1)}");
            return luaL_ref(L, LUA_REGISTRYINDEX);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private static void PushFunctions(IntPtr L, Dictionary<string, int> functions)
    {
        lua_createtable(L, 0, functions.Count);
        foreach (var (name, id) in functions)
        {
            lua_pushstring(L, name);
            HostCallbacks.Push(L, id);
            lua_rawset(L, -3);
        }
    }

    /// <summary>By name, the count of results each function always answers; functions without a fixed count are left out.</summary>
    private static void PushResultCounts(IntPtr L, Dictionary<string, int> functions)
    {
        lua_createtable(L, 0, functions.Count);
        foreach (var (name, id) in functions)
        {
            if (HostCallbacks.FixedResultCount(id) is not { } results)
                continue;
            lua_pushstring(L, name);
            lua_pushinteger(L, results);
            lua_rawset(L, -3);
        }
    }

    private static void PushOptional(IntPtr L, int? id)
    {
        if (id is { } value)
            HostCallbacks.Push(L, value);
        else
            lua_pushnil(L);
    }

    private static void SetText(IntPtr L, string key, string value)
    {
        lua_pushstring(L, key);
        lua_pushstring(L, value);
        lua_rawset(L, -3);
    }
}
