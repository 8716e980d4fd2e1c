using System.Text;
using KeraLua;
using BuiltinModules = Lunet.BuiltinModules;

namespace Host.Tests.scripting.Modules;

/// <summary>A plain interpreter with the built-in modules registered, as the binding layer registers them.</summary>
public sealed class ScriptState : IDisposable
{
    private static readonly LuaFunction openSocket = BuiltinModules.OpenSocketCore;
    private static readonly LuaFunction openPb = BuiltinModules.OpenPb;
    private static readonly (string Name, LuaFunction Open)[] pbCompanions =
    [
        ("pb.slice", BuiltinModules.OpenPbSlice),
        ("pb.buffer", BuiltinModules.OpenPbBuffer),
        ("pb.conv", BuiltinModules.OpenPbConv),
        ("pb.io", BuiltinModules.OpenPbIo),
        ("pb.unsafe", BuiltinModules.OpenPbUnsafe),
    ];

    public ScriptState()
    {
        Lua = new Lua { Encoding = Encoding.UTF8 };
        Lua.RequireF("socket.core", openSocket, false);
        Lua.RequireF("socket", openSocket, false);
        Lua.RequireF("pb", openPb, false);
        foreach (var (name, open) in pbCompanions)
            Lua.RequireF(name, open, false);
        Lua.SetTop(0);
    }

    public Lua Lua { get; }

    /// <summary>Runs a chunk and returns its first result as bytes (null for nil); a script error fails the test.</summary>
    public byte[]? RunBytes(string chunk)
    {
        Run(chunk);
        var result = Lua.IsNil(-1) ? null : Lua.ToBuffer(-1, false);
        Lua.SetTop(0);
        return result;
    }

    public string? RunText(string chunk)
    {
        var bytes = RunBytes(chunk);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    public void Run(string chunk)
    {
        Lua.SetTop(0);
        if (Lua.LoadString(chunk, "=test") != LuaStatus.OK || Lua.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("script failed: " + Lua.ToString(-1));
    }

    /// <summary>Runs a chunk expected to raise and returns the error text.</summary>
    public string RunExpectingError(string chunk)
    {
        Lua.SetTop(0);
        if (Lua.LoadString(chunk, "=test") != LuaStatus.OK)
            throw new InvalidOperationException("compile failed: " + Lua.ToString(-1));
        if (Lua.PCall(0, 0, 0) == LuaStatus.OK)
            throw new InvalidOperationException("script did not fail");
        var message = Lua.ToString(-1);
        Lua.SetTop(0);
        return message;
    }

    public void SetGlobalBytes(string name, byte[] bytes)
    {
        Lua.PushBuffer(bytes);
        Lua.SetGlobal(name);
    }

    public void Dispose() => Lua.Dispose();
}
