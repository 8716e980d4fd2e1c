/// <summary>The host's switched log: every host line goes through here to the engine's log sink.</summary>
public static class Log
{
    public static bool _isOpenLog = false;
    public static bool _isOpenWarning = false;
    public static bool _isOpenError = true;

    public static void SetLogSwitcher(bool isOpenLog, bool isOpenError, bool isOpenWaring)
    {
        _isOpenLog = isOpenLog;
        _isOpenError = isOpenError;
        _isOpenWarning = isOpenWaring;
    }

    public static void Debug(object? message, object? context = null) => Engine.Debug.Log(message, context);

    public static void DebugFormat(string format, params object?[] args) => Engine.Debug.Log(string.Format(format, args));

    public static void DebugFormat(object? context, string format, params object?[] args) => Engine.Debug.Log(string.Format(format, args), context);

    public static void Info(object? message, object? context = null)
    {
        if (_isOpenLog)
            Engine.Debug.Log(message, context);
    }

    public static void InfoFormat(string format, params object?[] args)
    {
        if (_isOpenLog)
            Engine.Debug.Log(string.Format(format, args));
    }

    public static void InfoFormat(object? context, string format, params object?[] args)
    {
        if (_isOpenLog)
            Engine.Debug.Log(string.Format(format, args), context);
    }

    public static void Warning(object? message, object? context = null)
    {
        if (_isOpenWarning)
            Engine.Debug.LogWarning(message, context);
    }

    public static void WarningFormat(string format, params object?[] args)
    {
        if (_isOpenWarning)
            Engine.Debug.LogWarning(string.Format(format, args));
    }

    public static void WarningFormat(object? context, string format, params object?[] args)
    {
        if (_isOpenWarning)
            Engine.Debug.LogWarning(string.Format(format, args), context);
    }

    public static void Error(object? message, object? context = null)
    {
        if (_isOpenError)
            Engine.Debug.LogError(message, context);
    }

    public static void ErrorFormat(string format, params object?[] args)
    {
        if (_isOpenError)
            Engine.Debug.LogError(string.Format(format, args));
    }

    public static void ErrorFormat(object? context, string format, params object?[] args)
    {
        if (_isOpenError)
            Engine.Debug.LogError(string.Format(format, args), context);
    }

    public static void Exception(string text) => Engine.Debug.LogException(new System.Exception(text));

    public static void Exception(System.Exception exception, object? context = null) => Engine.Debug.LogException(exception, context);
}
