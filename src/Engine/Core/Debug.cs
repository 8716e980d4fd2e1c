using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>The engine's log sink. Lines are written to the console at once; subscribers hear of them on the main thread.</summary>
public static class Debug
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    private readonly record struct Entry(string Condition, string StackTrace, LogType Type);

    private static readonly ConcurrentQueue<Entry> fromOtherThreads = new();
    private static readonly object consoleLock = new();

    /// <summary>Raised on the main thread for every line, including lines logged on other threads (delivered at the next drain).</summary>
    public static event LogCallback? logMessageReceived;

    /// <summary>Whether lines also go to standard output and standard error.</summary>
    public static bool writeToConsole { get; set; } = true;

    /// <summary>Off drops every line: nothing is written and no subscriber hears of it.</summary>
    public static bool logEnabled { get; set; } = true;

    /// <summary>
    /// The most verbose type that passes, by the types' order (error, assert, warning, log); exceptions always pass, and
    /// <see cref="LogType.Exception"/> itself lets only exceptions through.
    /// </summary>
    public static LogType filterLogType { get; set; } = LogType.Log;

    /// <summary>Whether a line of <paramref name="type"/> is written under the current switch and filter.</summary>
    public static bool IsLogTypeAllowed(LogType type) =>
        logEnabled && (type == LogType.Exception || (filterLogType != LogType.Exception && type <= filterLogType));

    public static void Log(object? message, object? context = null) => Write(Format(message, context), LogType.Log, null);

    public static void LogWarning(object? message, object? context = null) => Write(Format(message, context), LogType.Warning, null);

    public static void LogError(object? message, object? context = null) => Write(Format(message, context), LogType.Error, null);

    public static void LogException(Exception exception, object? context = null)
    {
        var condition = Format($"{exception.GetType().FullName}: {exception.Message}", context);
        Write(condition, LogType.Exception, exception.StackTrace ?? new StackTrace(1, false).ToString());
    }

    /// <summary>Delivers lines logged on other threads to the subscribers; the engine loop calls this once a frame.</summary>
    public static void DispatchPending()
    {
        while (fromOtherThreads.TryDequeue(out var entry))
            Notify(entry);
    }

    private static string Format(object? message, object? context)
    {
        var text = message?.ToString() ?? "Null";
        return context is null ? text : $"{text} ({context})";
    }

    /// <summary>A new run logs everything again.</summary>
    internal static void ResetRun()
    {
        logEnabled = true;
        filterLogType = LogType.Log;
    }

    private static void Write(string condition, LogType type, string? stackTrace)
    {
        if (!IsLogTypeAllowed(type))
            return;
        stackTrace ??= type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : "";
        WriteToConsole(condition, type, stackTrace);
        var entry = new Entry(condition, stackTrace, type);
        if (MainThread.IsCurrent)
            Notify(entry);
        else
            fromOtherThreads.Enqueue(entry);
    }

    private static void WriteToConsole(string condition, LogType type, string stackTrace)
    {
        if (!writeToConsole)
            return;
        var stamp = Time.wallClock.GetLocalNow().ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + LevelName(type) + ": ";
        lock (consoleLock)
        {
            var writer = type == LogType.Log ? Console.Out : Console.Error;
            writer.WriteLine(type == LogType.Exception ? $"{stamp}{condition}\n{stackTrace}" : stamp + condition);
        }
    }

    private static string LevelName(LogType type) => type switch
    {
        LogType.Error => "error",
        LogType.Assert => "assert",
        LogType.Warning => "warning",
        LogType.Exception => "exception",
        _ => "log",
    };

    private static void Notify(Entry entry)
    {
        var handlers = logMessageReceived;
        if (handlers is null)
            return;
        foreach (LogCallback handler in handlers.GetInvocationList())
        {
            try
            {
                handler(entry.Condition, entry.StackTrace, entry.Type);
            }
            catch (Exception e)
            {
                // A faulty subscriber must not silence the others or loop back into the sink.
                Console.Error.WriteLine($"log subscriber failed: {e}");
            }
        }
    }
}
