using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// How every managed function raises a script error. It never raises one itself (lua_error longjmps, which must not
/// cross managed frames on Unix): it returns <see cref="Mark"/> and the error, and a Lua wrapper around the function
/// raises that error. The level is the caller's choice: the binding layer raises at level 0 (its texts, and host
/// exceptions as objects, travel unchanged); the built-in modules at level 2, so the text names the calling script's line.
/// </summary>
internal static class ErrorMarker
{
    /// <summary>The light userdata that a managed function returns first to say "the next value is an error".</summary>
    public static readonly IntPtr Mark = 0x4C554E45;

    // The wrapper calls check as a tail call, so level 2 is the script that called the wrapped function.
    private static ReadOnlySpan<byte> WrapperChunk => """
        local MARK, error, level = ...
        local function check(a, ...)
          if a == MARK then error((...), level) end
          return a, ...
        end
        local function wrap(cf)
          return function(...) return check(cf(...)) end
        end
        local function wrapsingle(cf)
          return function(...)
            local a, b = cf(...)
            if a == MARK then error(b, level) end
            return a
          end
        end
        local function wrapnone(cf)
          return function(...)
            local a, b = cf(...)
            if a == MARK then error(b, level) end
          end
        end
        return wrap, check, wrapsingle, wrapnone
        """u8;

    /// <summary>
    /// Pushes wrap(cf), which makes a function raise what cf returns after the mark, and check(...), which raises a
    /// marked error among its arguments and otherwise returns them; both raise at <paramref name="level"/>.
    /// </summary>
    public static void PushWrappers(IntPtr L, int level) => RunWrapperChunk(L, level, 2);

    /// <summary>
    /// Pushes wrap and check as <see cref="PushWrappers"/> does, then wrapsingle (see <see cref="PushSingleResultWrapper"/>)
    /// and wrapnone, its form for a function that answers nothing.
    /// </summary>
    public static void PushAllWrappers(IntPtr L, int level) => RunWrapperChunk(L, level, 4);

    /// <summary>
    /// Pushes wrapsingle(cf), the form of wrap(cf) for a function that answers exactly one value: it saves the
    /// second vararg call on every call of a hot function.
    /// </summary>
    public static void PushSingleResultWrapper(IntPtr L, int level)
    {
        RunWrapperChunk(L, level, 3);
        lua_rotate(L, -3, 1);
        lua_pop(L, 2);
    }

    private static void RunWrapperChunk(IntPtr L, int level, int results)
    {
        lua_pushlightuserdata(L, Mark);
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
        GetField(L, -1, "error"u8);
        lua_remove(L, -2);
        lua_pushinteger(L, level);
        if (!RunChunk(L, WrapperChunk, "=lunet.wrap\0"u8, 3, results))
            throw new InvalidOperationException("wrapper chunk failed: " + ToText(L, -1));
    }

    /// <summary>Returned by a managed function to make its wrapper raise <paramref name="message"/>.</summary>
    public static int Return(IntPtr L, string message)
    {
        lua_pushlightuserdata(L, Mark);
        lua_pushstring(L, message);
        return 2;
    }
}
