using Lunet;

/// <summary>
/// Calls from host code into named script functions, main thread only: every overload looks the function up,
/// pushes its typed arguments straight onto the environment's stack and converts the first result. The table
/// name forms resolve "A.B.f" as the global keyed "A.B" and its field "f"; a missing function calls nothing.
/// </summary>
public partial class LuaModule
{

    public static T CallLuaFunc<T>(string? tableName, string funcName)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName) => CallLuaFunc<object?>(tableName, funcName);

    public static void CallLuaFunc(LuaTable? table, string funcName) => CallLuaFunc<object?>(table, funcName);

    public static T CallLuaFunc<T>(string? tableName, string funcName, int p1)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, int p1)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger(ref context, p1);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, int p1) => CallLuaFunc<object?>(tableName, funcName, p1);

    public static void CallLuaFunc(LuaTable? table, string funcName, int p1) => CallLuaFunc<object?>(table, funcName, p1);

    public static T CallLuaFunc<T>(string? tableName, string funcName, int p1, int p2)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, int p1, int p2)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger(ref context, p1);
        PushInteger(ref context, p2);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, int p1, int p2) => CallLuaFunc<object?>(tableName, funcName, p1, p2);

    public static void CallLuaFunc(LuaTable? table, string funcName, int p1, int p2) => CallLuaFunc<object?>(table, funcName, p1, p2);

    public static T CallLuaFunc<T>(string? tableName, string funcName, int p1, int p2, int p3)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2, p3);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, int p1, int p2, int p3)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger(ref context, p1);
        PushInteger(ref context, p2);
        PushInteger(ref context, p3);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, int p1, int p2, int p3) => CallLuaFunc<object?>(tableName, funcName, p1, p2, p3);

    public static void CallLuaFunc(LuaTable? table, string funcName, int p1, int p2, int p3) => CallLuaFunc<object?>(table, funcName, p1, p2, p3);

    public static T CallLuaFunc<T>(string? tableName, string funcName, double p1)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, double p1)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushDouble(ref context, p1);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, double p1) => CallLuaFunc<object?>(tableName, funcName, p1);

    public static void CallLuaFunc(LuaTable? table, string funcName, double p1) => CallLuaFunc<object?>(table, funcName, p1);

    public static T CallLuaFunc<T>(string? tableName, string funcName, double p1, double p2)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, double p1, double p2)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushDouble(ref context, p1);
        PushDouble(ref context, p2);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, double p1, double p2) => CallLuaFunc<object?>(tableName, funcName, p1, p2);

    public static void CallLuaFunc(LuaTable? table, string funcName, double p1, double p2) => CallLuaFunc<object?>(table, funcName, p1, p2);

    public static T CallLuaFunc<T>(string? tableName, string funcName, double p1, double p2, double p3)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2, p3);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, double p1, double p2, double p3)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushDouble(ref context, p1);
        PushDouble(ref context, p2);
        PushDouble(ref context, p3);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, double p1, double p2, double p3) => CallLuaFunc<object?>(tableName, funcName, p1, p2, p3);

    public static void CallLuaFunc(LuaTable? table, string funcName, double p1, double p2, double p3) => CallLuaFunc<object?>(table, funcName, p1, p2, p3);

    public static T CallLuaFunc<T>(string? tableName, string funcName, string? p1)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, string? p1)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushAny(ref context, p1);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, string? p1) => CallLuaFunc<object?>(tableName, funcName, p1);

    public static void CallLuaFunc(LuaTable? table, string funcName, string? p1) => CallLuaFunc<object?>(table, funcName, p1);

    public static T CallLuaFunc<T>(string? tableName, string funcName, string? p1, string? p2)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, string? p1, string? p2)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushAny(ref context, p1);
        PushAny(ref context, p2);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, string? p1, string? p2) => CallLuaFunc<object?>(tableName, funcName, p1, p2);

    public static void CallLuaFunc(LuaTable? table, string funcName, string? p1, string? p2) => CallLuaFunc<object?>(table, funcName, p1, p2);

    public static T CallLuaFunc<T>(string? tableName, string funcName, string? p1, string? p2, string? p3)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2, p3);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, string? p1, string? p2, string? p3)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushAny(ref context, p1);
        PushAny(ref context, p2);
        PushAny(ref context, p3);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, string? p1, string? p2, string? p3) => CallLuaFunc<object?>(tableName, funcName, p1, p2, p3);

    public static void CallLuaFunc(LuaTable? table, string funcName, string? p1, string? p2, string? p3) => CallLuaFunc<object?>(table, funcName, p1, p2, p3);

    public static T CallLuaFunc<T>(string? tableName, string funcName, string? p1, int p2)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, string? p1, int p2)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushAny(ref context, p1);
        PushInteger(ref context, p2);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, string? p1, int p2) => CallLuaFunc<object?>(tableName, funcName, p1, p2);

    public static void CallLuaFunc(LuaTable? table, string funcName, string? p1, int p2) => CallLuaFunc<object?>(table, funcName, p1, p2);

    public static T CallLuaFunc<T>(string? tableName, string funcName, int p1, string? p2)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, int p1, string? p2)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger(ref context, p1);
        PushAny(ref context, p2);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, int p1, string? p2) => CallLuaFunc<object?>(tableName, funcName, p1, p2);

    public static void CallLuaFunc(LuaTable? table, string funcName, int p1, string? p2) => CallLuaFunc<object?>(table, funcName, p1, p2);

    public static T CallLuaFunc<T>(string? tableName, string funcName, object?[]? args)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, args);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, object?[]? args)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushAll(ref context, args);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, object?[]? args) => CallLuaFunc<object?>(tableName, funcName, args);

    public static void CallLuaFunc(LuaTable? table, string funcName, object?[]? args) => CallLuaFunc<object?>(table, funcName, args);

    public static T CallLuaFunc<T>(string? tableName, string funcName, long p1)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, long p1)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger64(ref context, p1);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, long p1) => CallLuaFunc<object?>(tableName, funcName, p1);

    public static void CallLuaFunc(LuaTable? table, string funcName, long p1) => CallLuaFunc<object?>(table, funcName, p1);

    public static T CallLuaFunc<T>(string? tableName, string funcName, long p1, long p2)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, long p1, long p2)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger64(ref context, p1);
        PushInteger64(ref context, p2);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, long p1, long p2) => CallLuaFunc<object?>(tableName, funcName, p1, p2);

    public static void CallLuaFunc(LuaTable? table, string funcName, long p1, long p2) => CallLuaFunc<object?>(table, funcName, p1, p2);

    public static T CallLuaFunc<T>(string? tableName, string funcName, long p1, long p2, long p3)
    {
        GetTableObject(tableName, funcName, out var table, out var newFuncName);
        return CallLuaFunc<T>(table, newFuncName, p1, p2, p3);
    }

    public static T CallLuaFunc<T>(LuaTable? table, string funcName, long p1, long p2, long p3)
    {
        var context = PrepareCall(table, funcName);
        if (context.function is null)
            return default!;
        PushInteger64(ref context, p1);
        PushInteger64(ref context, p2);
        PushInteger64(ref context, p3);
        return EndCall<T>(context);
    }

    public static void CallLuaFunc(string? tableName, string funcName, long p1, long p2, long p3) => CallLuaFunc<object?>(tableName, funcName, p1, p2, p3);

    public static void CallLuaFunc(LuaTable? table, string funcName, long p1, long p2, long p3) => CallLuaFunc<object?>(table, funcName, p1, p2, p3);
}
