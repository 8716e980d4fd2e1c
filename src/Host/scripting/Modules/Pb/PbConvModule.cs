using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Lunet.LuaDLL.Lua;

namespace Lunet.Modules.Pb;

/// <summary>The script module "pb.conv": the integer forms values take on the wire, both ways.</summary>
internal static unsafe class PbConvModule
{
    public static int Open(IntPtr L)
    {
        var id = ModuleStates.Attach(L, "lunet.pb.state"u8, () => new PbState());
        lua_createtable(L, 0, 10);
        var module = lua_gettop(L);
        var functions = ScriptFunctions.Begin(L, id);
        functions.Set(module, "encode_int32"u8, &EncodeInt32);
        functions.Set(module, "encode_uint32"u8, &EncodeUInt32);
        functions.Set(module, "encode_sint32"u8, &EncodeSInt32);
        functions.Set(module, "decode_sint32"u8, &DecodeSInt32);
        functions.Set(module, "encode_sint64"u8, &EncodeSInt64);
        functions.Set(module, "decode_sint64"u8, &DecodeSInt64);
        functions.Set(module, "encode_float"u8, &EncodeFloat);
        functions.Set(module, "decode_float"u8, &DecodeFloat);
        functions.Set(module, "encode_double"u8, &EncodeDouble);
        functions.Set(module, "decode_double"u8, &DecodeDouble);
        functions.End();
        return 1;
    }

    private static int Run(IntPtr L, delegate*<IntPtr, PbState, int> body) => ScriptFunctions.Run(L, body);

    private static long Integer(IntPtr L, string function) => ScriptArgs.Integer(L, 1, function);

    private static int PushInteger(IntPtr L, long value)
    {
        lua_pushinteger(L, value);
        return 1;
    }

    private static int PushNumber(IntPtr L, double value)
    {
        lua_pushnumber(L, value);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeInt32(IntPtr L) => Run(L, &EncodeInt32Body);

    // An int32 travels sign-extended to 64 bits.
    private static int EncodeInt32Body(IntPtr L, PbState state) => PushInteger(L, (int)Integer(L, "encode_int32"));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeUInt32(IntPtr L) => Run(L, &EncodeUInt32Body);

    private static int EncodeUInt32Body(IntPtr L, PbState state) => PushInteger(L, (uint)Integer(L, "encode_uint32"));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeSInt32(IntPtr L) => Run(L, &EncodeSInt32Body);

    private static int EncodeSInt32Body(IntPtr L, PbState state)
    {
        var value = (int)Integer(L, "encode_sint32");
        return PushInteger(L, (uint)((value << 1) ^ (value >> 31)));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeSInt32(IntPtr L) => Run(L, &DecodeSInt32Body);

    private static int DecodeSInt32Body(IntPtr L, PbState state)
    {
        var value = (uint)Integer(L, "decode_sint32");
        return PushInteger(L, (int)(value >> 1) ^ -(int)(value & 1));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeSInt64(IntPtr L) => Run(L, &EncodeSInt64Body);

    private static int EncodeSInt64Body(IntPtr L, PbState state)
    {
        var value = Integer(L, "encode_sint64");
        return PushInteger(L, (value << 1) ^ (value >> 63));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeSInt64(IntPtr L) => Run(L, &DecodeSInt64Body);

    private static int DecodeSInt64Body(IntPtr L, PbState state)
    {
        var value = (ulong)Integer(L, "decode_sint64");
        return PushInteger(L, (long)(value >> 1) ^ -(long)(value & 1));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeFloat(IntPtr L) => Run(L, &EncodeFloatBody);

    private static int EncodeFloatBody(IntPtr L, PbState state) =>
        PushInteger(L, BitConverter.SingleToUInt32Bits((float)ScriptArgs.Number(L, 1, "encode_float")));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeFloat(IntPtr L) => Run(L, &DecodeFloatBody);

    private static int DecodeFloatBody(IntPtr L, PbState state) =>
        PushNumber(L, BitConverter.UInt32BitsToSingle((uint)Integer(L, "decode_float")));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EncodeDouble(IntPtr L) => Run(L, &EncodeDoubleBody);

    private static int EncodeDoubleBody(IntPtr L, PbState state) =>
        PushInteger(L, BitConverter.DoubleToInt64Bits(ScriptArgs.Number(L, 1, "encode_double")));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DecodeDouble(IntPtr L) => Run(L, &DecodeDoubleBody);

    private static int DecodeDoubleBody(IntPtr L, PbState state) =>
        PushNumber(L, BitConverter.Int64BitsToDouble(Integer(L, "decode_double")));
}
