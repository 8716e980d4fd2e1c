using Lunet;

/// <summary>The prepared-call protocol under <c>CallLuaFunc</c>, and typed reads of script table fields.</summary>
public partial class LuaModule
{
    private const string NoEnvironmentMessage = " LuaManager.Instance.LuaEnv is null !";

    /// <summary>One prepared call: the function found (null when none), the table passed as first argument, and the stack marks.</summary>
    public struct CallContext
    {
        public string? funcName;
        public LuaTable? table;
        public LuaFunction? function;
        public int oldTop;
        public int errFunc;
        public int paramCount;
    }

    /// <summary>
    /// Resolves a table name and a function name: with no table name, a dotted function name is split at its last
    /// dot. The whole table name is one key of the globals, never a path. False when there is no environment.
    /// </summary>
    public static bool GetTableObject(string? tableName, string funcName, out LuaTable? table, out string newFuncName)
    {
        table = null;
        newFuncName = funcName;
        var env = GameLauncher.Lua?.Env;
        if (env is null)
        {
            Log.Info(NoEnvironmentMessage);
            return false;
        }
        if (string.IsNullOrEmpty(tableName))
        {
            var dot = funcName.LastIndexOf('.');
            if (dot >= 0)
            {
                tableName = funcName[..dot];
                newFuncName = funcName[(dot + 1)..];
            }
        }
        if (!string.IsNullOrEmpty(tableName))
            table = env.Global.Get<object?>(tableName) as LuaTable;
        return true;
    }

    /// <summary>Looks the function up in <paramref name="table"/> (or the globals) and, when found, pushes the error handler, the function and the table.</summary>
    public static CallContext PrepareCall(LuaTable? table, string funcName)
    {
        var context = new CallContext();
        var env = GameLauncher.Lua?.Env;
        if (env is null)
        {
            Log.Info(NoEnvironmentMessage);
            return context;
        }
        context.table = table;
        context.function = (table ?? env.Global).Get<object?>(funcName) as LuaFunction;
        if (context.function is null)
            return context;
        context.function.Prepare(out context.oldTop, out context.errFunc);
        context.funcName = funcName;
        if (table is not null)
        {
            context.function.PushAny(table);
            context.paramCount = 1;
        }
        return context;
    }

    public static void PushAny(ref CallContext context, object? obj)
    {
        context.function!.PushAny(obj);
        context.paramCount++;
    }

    public static void PushInteger(ref CallContext context, int n)
    {
        context.function!.PushInteger(n);
        context.paramCount++;
    }

    public static void PushInteger64(ref CallContext context, long n)
    {
        context.function!.PushInteger64(n);
        context.paramCount++;
    }

    public static void PushDouble(ref CallContext context, double d)
    {
        context.function!.PushNumber(d);
        context.paramCount++;
    }

    /// <summary>
    /// Runs the prepared call and converts its first result; none, nil or a script error give the default. A script
    /// error is logged with its traceback, so a failing call is never silent.
    /// </summary>
    public static T EndCall<T>(CallContext context)
    {
        var result = context.function!.EndCall(context.oldTop, context.errFunc, context.paramCount, out var error);
        if (error is not null)
            Log.Error($"[LuaModule.CallLuaFunc] {context.funcName}: {error}");
        return LuaCast.To<T>(result);
    }

    /// <summary>Logs an error that a script callback the host calls raised, naming the callback.</summary>
    internal static void LogCallbackError(string function, Exception error) => Log.Error($"[LuaModule] {function}: {error.Message}");

    /// <summary>The field <paramref name="attrName"/> of a script table as <typeparamref name="T"/>; nil is null, or a cast error for value types.</summary>
    public static T GetLuaAttr<T>(LuaTable tabHandler, string attrName) => tabHandler.Get<T>(attrName);

    /// <summary>A value that cannot be pushed ends the prepared call unrun, so the handler and the arguments do not stay on the stack.</summary>
    private static void PushAll(ref CallContext context, object?[]? args)
    {
        if (args is null)
            return;
        try
        {
            foreach (var arg in args)
                PushAny(ref context, arg);
        }
        catch
        {
            context.function!.AbandonCall(context.oldTop);
            throw;
        }
    }
}
