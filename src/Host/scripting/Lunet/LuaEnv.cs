using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using System.Text;
using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// One script environment: the interpreter with the standard libraries, the print globals, the module searchers
/// (preload, built-in modules, the host's loaders, then the stock ones), the "CS" root of the host classes and the
/// error handler of protected calls. Its lock is a re-entrant monitor; all use happens on the thread that created it.
/// </summary>
public sealed unsafe class LuaEnv : IDisposable
{
    /// <summary>Maps a module name (which it may replace) to the chunk's bytes, or null when it does not know the module.</summary>
    public delegate byte[]? CustomLoader(ref string filepath);

    /// <summary>Like <see cref="CustomLoader"/>, but gives back a shared array of which only the first <paramref name="length"/> bytes are the chunk.</summary>
    public delegate bool CustomLoaderPlus(ref string filepath, out byte[]? buffer, out int length);


    internal readonly Lock luaEnvLock = new();
    internal readonly IntPtr L;
    internal readonly ObjectTranslator translator;
    internal readonly List<CustomLoader> customLoaders = [];
    internal readonly List<CustomLoaderPlus> customLoaderPlus = [];
    internal int errorFuncRef;

    private readonly KeraLua.Lua lua;
    private readonly ConcurrentQueue<int> releaseQueue = new();
    private readonly Dictionary<KeraLua.LuaFunction, int> builtinOpenerRefs = [];
    private readonly int ownerThreadId = Environment.CurrentManagedThreadId;
    private int wrapRef;
    private int addBuiltinRef;
    private int classRootOpenerRef;
    private int liveReferences;
    private bool disposed;

    /// <summary>How the scripts enter host functions: the native library's trampoline when it was built, else the managed path.</summary>
    public enum HostCallPath
    {
        Native,
        Managed,
    }

    public LuaEnv()
        : this(null)
    {
    }

    /// <summary>An environment on the given call path; asking for the native path without the native library raises.</summary>
    public LuaEnv(HostCallPath? path)
    {
        var native = path switch
        {
            null => LunetNative.IsLoaded,
            HostCallPath.Native => LunetNative.IsLoaded ? true : throw new InvalidOperationException("the native library \"lunet\" was not built for this machine"),
            _ => false,
        };
        lock (luaEnvLock)
        {
            lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
            L = lua.Handle;
            translator = new ObjectTranslator(this, L, native);
            RunStartupScript();
            AddBuiltin("socket.core", BuiltinModules.OpenSocketCore);
            AddBuiltin("socket", BuiltinModules.OpenSocketCore);
            AddBuiltinFunction("CS", classRootOpenerRef);
            AddBuiltin("pb", BuiltinModules.OpenPb);
            AddBuiltin("pb.slice", BuiltinModules.OpenPbSlice);
            AddBuiltin("pb.buffer", BuiltinModules.OpenPbBuffer);
            AddBuiltin("pb.conv", BuiltinModules.OpenPbConv);
            AddBuiltin("pb.io", BuiltinModules.OpenPbIo);
            AddBuiltin("pb.unsafe", BuiltinModules.OpenPbUnsafe);
            lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
            Global = new LuaTable(luaL_ref(L, LUA_REGISTRYINDEX), this);
        }
    }

    /// <summary>The global table.</summary>
    public LuaTable Global { get; }

    /// <summary>Kilobytes of memory in use by the interpreter.</summary>
    public int Memory => disposed ? 0 : lua_gc(L, LUA_GCCOUNT, 0);

    /// <summary>References that the host holds on script values and has not given back yet.</summary>
    internal int LiveReferenceCount => liveReferences;

    /// <summary>Host objects that the scripts hold as userdata.</summary>
    internal int HostObjectCount => translator.ObjectCount;

    /// <summary>Compiles <paramref name="chunk"/> (text only) and runs it in protected mode; a script error is raised as its text.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? env = null) =>
        DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    public object?[] DoString(byte[] chunk, string chunkName = "chunk", LuaTable? env = null)
    {
        lock (luaEnvLock)
        {
            ThrowIfDisposed();
            DrainReleases();
            var top = lua_gettop(L);
            try
            {
                lua_checkstack(L, 4);
                lua_getref(L, errorFuncRef);
                if (LoadText(L, chunk, chunk.Length, chunkName) != LUA_OK)
                    throw new LuaException(ObjectTranslator.ErrorText(L, -1));
                if (env is not null)
                {
                    translator.PushReference(L, env);
                    if (lua_setupvalue(L, -2, 1) == IntPtr.Zero)
                        lua_pop(L, 1);
                }
                if (lua_pcall(L, 0, LUA_MULTRET, top + 1) != LUA_OK)
                    ThrowError(L, top);
                return translator.ToObjects(L, top + 2, lua_gettop(L));
            }
            finally
            {
                lua_settop(L, top);
            }
        }
    }

    public LuaTable NewTable()
    {
        lock (luaEnvLock)
        {
            ThrowIfDisposed();
            DrainReleases();
            lua_newtable(L);
            return new LuaTable(luaL_ref(L, LUA_REGISTRYINDEX), this);
        }
    }

    public void AddLoader(CustomLoader loader) => customLoaders.Add(loader);

    public void AddLoader(CustomLoaderPlus loader) => customLoaderPlus.Add(loader);

    /// <summary>
    /// Makes <paramref name="opener"/> the built-in module <paramref name="name"/>, opened on its first require. An
    /// opener leaves the module's table on the stack; names sharing one opener share one table.
    /// </summary>
    public void AddBuiltin(string name, KeraLua.LuaFunction opener)
    {
        lock (luaEnvLock)
        {
            ThrowIfDisposed();
            if (!builtinOpenerRefs.TryGetValue(opener, out var reference))
            {
                lua_getref(L, wrapRef);
                HostCallbacks.Push(L, BuiltinOpener.IdFor(opener));
                CallHelper(1, 1);
                reference = luaL_ref(L, LUA_REGISTRYINDEX);
                builtinOpenerRefs[opener] = reference;
            }
            AddBuiltinFunction(name, reference);
        }
    }

    /// <summary>Runs a full garbage collection of the interpreter.</summary>
    public void FullGc()
    {
        lock (luaEnvLock)
        {
            if (disposed)
                return;
            DrainReleases();
            lua_gc(L, LUA_GCCOLLECT, 0);
        }
    }

    public void Dispose()
    {
        lock (luaEnvLock)
        {
            if (disposed)
                return;
            disposed = true;
            lua.Dispose();
            translator.Close();
        }
    }

    /// <summary>Compiles a chunk as text; binary chunks are refused.</summary>
    internal static int LoadText(IntPtr L, byte[]? chunk, int length, string chunkName)
    {
        return LuaDLL.Lua.LoadText(L, chunk.AsSpan(0, length), Encoding.UTF8.GetBytes(chunkName + "\0"));
    }

    /// <summary>Raises the error on top of the stack after restoring the stack to <paramref name="oldTop"/>: a host exception that travelled through the script as itself, anything else as a <see cref="LuaException"/>.</summary>
    internal void ThrowError(IntPtr L, int oldTop)
    {
        // Peeked, not read: a released object as the error value must not skip the stack restore below.
        var value = translator.PeekObject(L, -1);
        var text = value is null ? ObjectTranslator.ErrorText(L, -1) : value.ToString();
        lua_settop(L, oldTop);
        if (value is Exception exception)
            ExceptionDispatchInfo.Throw(exception);
        throw new LuaException(text ?? "Unknown Lua Error");
    }

    public bool IsDisposed => disposed;

    /// <summary>The call path this environment's host functions take.</summary>
    public HostCallPath CallPath => translator.nativeCalls ? HostCallPath.Native : HostCallPath.Managed;

    /// <summary>Every use of the interpreter state checks this first: after <see cref="Dispose"/> the state is freed memory.</summary>
    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    internal void OnReferenceCreated() => Interlocked.Increment(ref liveReferences);

    /// <summary>Gives a reference back at once on the main thread; from elsewhere it waits for the next locked call.</summary>
    internal void Release(int reference)
    {
        if (Environment.CurrentManagedThreadId != ownerThreadId)
        {
            EnqueueRelease(reference);
            return;
        }
        lock (luaEnvLock)
            Unref(reference);
    }

    internal void EnqueueRelease(int reference)
    {
        if (!disposed)
            releaseQueue.Enqueue(reference);
    }

    internal void DrainReleases()
    {
        if (releaseQueue.IsEmpty || Environment.CurrentManagedThreadId != ownerThreadId)
            return;
        while (releaseQueue.TryDequeue(out var reference))
            Unref(reference);
    }

    private void Unref(int reference)
    {
        if (disposed)
            return;
        luaL_unref(L, LUA_REGISTRYINDEX, reference);
        Interlocked.Decrement(ref liveReferences);
    }

    private void RunStartupScript()
    {
        var script = Encoding.UTF8.GetBytes(BindingScript.Text);
        if (LoadText(L, script, script.Length, BindingScript.ChunkName) != LUA_OK)
            throw new LuaException(ObjectTranslator.ErrorText(L, -1));
        lua_pushlightuserdata(L, ErrorMarker.Mark);
        ErrorMarker.PushAllWrappers(L, 0);
        HostCallbacks.Push(L, PrintLog.Id);
        HostCallbacks.Push(L, HostLoaderSearcher.Id);
        HostCallbacks.Push(L, ClassPathLookup.Id);
        CallHelper(8, 1);
        var helpers = lua_gettop(L);
        wrapRef = TakeHelper("wrap");
        errorFuncRef = TakeHelper("handler");
        addBuiltinRef = TakeHelper("add_builtin");
        translator.makeInstanceMetaRef = TakeHelper("make_instance_meta");
        translator.makeClassRef = TakeHelper("make_class");
        translator.getFieldRef = TakeHelper("getfield");
        translator.setFieldRef = TakeHelper("setfield");
        translator.lengthRef = TakeHelper("len");
        classRootOpenerRef = TakeHelper("cs_open");
        lua_settop(L, helpers - 1);
        translator.userdataCacheRef = NewWeakValuedTable();
    }

    /// <summary>A registry reference to a field of the helpers table on top of the stack.</summary>
    private int TakeHelper(string name)
    {
        lua_pushstring(L, name);
        lua_rawget(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private int NewWeakValuedTable()
    {
        lua_newtable(L);
        lua_newtable(L);
        lua_pushstring(L, "__mode");
        lua_pushstring(L, "v");
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private void AddBuiltinFunction(string name, int functionRef)
    {
        lua_getref(L, addBuiltinRef);
        lua_pushstring(L, name);
        lua_getref(L, functionRef);
        CallHelper(2, 0);
    }

    /// <summary>Calls one of the binding layer's own script functions; only a fault of the layer itself can fail it.</summary>
    private void CallHelper(int argumentCount, int resultCount)
    {
        if (lua_pcall(L, argumentCount, resultCount, 0) != LUA_OK)
            throw new LuaException("binding layer start-up failed: " + ObjectTranslator.ErrorText(L, -1));
    }
}
