using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>The script module "pb.io": whole files and the standard streams in binary.</summary>
internal static unsafe class PbIoModule
{
    public static int Open(IntPtr L)
    {
        var id = ModuleStates.Attach(L, "lunet.pb.state"u8, () => new PbState());
        lua_createtable(L, 0, 3);
        var module = lua_gettop(L);
        var functions = ScriptFunctions.Begin(L, id);
        functions.Set(module, "read"u8, &Read);
        functions.Set(module, "write"u8, &Write);
        functions.Set(module, "dump"u8, &Dump);
        functions.End();
        return 1;
    }

    private static int Run(IntPtr L, delegate*<IntPtr, PbState, int> body) => ScriptFunctions.Run(L, body);

    private static bool IsFileError(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static int Fail(IntPtr L, string? path, Exception exception)
    {
        lua_pushnil(L);
        lua_pushstring(L, path == null ? exception.Message : path + ": " + exception.Message);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Read(IntPtr L) => Run(L, &ReadBody);

    /// <summary>io.read([file]): the whole file, or all of standard input.</summary>
    private static int ReadBody(IntPtr L, PbState state)
    {
        var path = ScriptArgs.OptionalText(L, 1, "read");
        try
        {
            if (path != null)
            {
                lua_pushbytes(L, File.ReadAllBytes(path));
                return 1;
            }
            using var input = Console.OpenStandardInput();
            using var all = new MemoryStream();
            input.CopyTo(all);
            lua_pushbytes(L, all.GetBuffer().AsSpan(0, (int)all.Length));
            return 1;
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            return Fail(L, path, exception);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Write(IntPtr L) => Run(L, &WriteBody);

    /// <summary>io.write(...): the arguments' bytes to standard output.</summary>
    private static int WriteBody(IntPtr L, PbState state)
    {
        try
        {
            using var output = Console.OpenStandardOutput();
            WriteAll(L, state, output, 1, "write");
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            return Fail(L, null, exception);
        }
        lua_pushboolean(L, 1);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dump(IntPtr L) => Run(L, &DumpBody);

    /// <summary>io.dump(file, ...): the arguments' bytes as the whole file.</summary>
    private static int DumpBody(IntPtr L, PbState state)
    {
        var path = ScriptArgs.Text(L, 1, "dump");
        try
        {
            using var file = File.Create(path);
            WriteAll(L, state, file, 2, "dump");
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            return Fail(L, path, exception);
        }
        lua_pushboolean(L, 1);
        return 1;
    }

    private static void WriteAll(IntPtr L, PbState state, Stream output, int first, string function)
    {
        for (var i = first; i <= lua_gettop(L); i++)
            output.Write(PbObjects.Data(L, state, i, function));
        output.Flush();
    }
}
