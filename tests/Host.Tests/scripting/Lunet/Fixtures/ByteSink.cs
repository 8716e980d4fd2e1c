using Lunet;

namespace LunetFixtures;

/// <summary>A destination for <c>lua_tobytes_custom</c>, called by a script through a hand-written member function.</summary>
public class ByteSink
{
    public byte[] Destination = [0xAA, 0xAA, 0xAA, 0xAA, 0xAA, 0xAA];

    public int Offset = 1;

    /// <summary>sink:Copy(value): copies the script value into <see cref="Destination"/> and returns whether it was a string.</summary>
    public static int Copy(IntPtr L)
    {
        var sink = LuaStack.Get<ByteSink>(L, 1);
        LuaStack.Push(L, LuaDLL.Lua.lua_tobytes_custom(L, 2, sink.Destination, sink.Offset));
        return 1;
    }
}
