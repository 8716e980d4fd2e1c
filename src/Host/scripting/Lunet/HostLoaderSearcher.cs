using static Lunet.LuaDLL.Lua;

namespace Lunet;

/// <summary>
/// The module searcher over the host's loaders: every <see cref="LuaEnv.CustomLoaderPlus"/> in order, then every
/// <see cref="LuaEnv.CustomLoader"/>. The chunk is compiled before the searcher returns, so a loader may reuse its buffer.
/// </summary>
internal sealed class HostLoaderSearcher : ILuaCallable
{
    public static readonly int Id = HostCallbacks.Add(new HostLoaderSearcher());

    public int Invoke(ObjectTranslator translator, IntPtr L)
    {
        var name = lua_tostring(L, 1) ?? "";
        var env = translator.env;
        foreach (var loader in env.customLoaderPlus)
        {
            var path = name;
            bool found;
            byte[]? buffer;
            int length;
            try
            {
                found = loader(ref path, out buffer, out length);
            }
            catch (Exception e)
            {
                throw new LuaException(e.Message);
            }
            if (found)
                return Compile(L, name, path, buffer, length);
        }
        foreach (var loader in env.customLoaders)
        {
            var path = name;
            byte[]? chunk;
            try
            {
                chunk = loader(ref path);
            }
            catch (Exception e)
            {
                throw new LuaException(e.Message);
            }
            if (chunk is not null)
                return Compile(L, name, path, chunk, chunk.Length);
        }
        lua_pushstring(L, string.Format("\n\tno such file '{0}' in CustomLoaders!", name));
        return 1;
    }

    private static int Compile(IntPtr L, string name, string path, byte[]? buffer, int length)
    {
        if (length < 0 || length > (buffer?.Length ?? 0))
            throw new LuaException(string.Format("error loading module {0} from CustomLoader, {1}", name, $"invalid chunk length {length}"));
        if (LuaEnv.LoadText(L, buffer, length, "@" + path) == LUA_OK)
            return 1;
        var message = lua_tostring(L, -1);
        throw new LuaException(string.Format("error loading module {0} from CustomLoader, {1}", name, message));
    }
}
