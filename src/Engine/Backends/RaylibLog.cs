using Raylib_cs;

namespace Engine;

/// <summary>Keeps raylib's own console chatter to warnings and errors; called before any raylib use.</summary>
internal static class RaylibLog
{
    private static int quieted;

    public static void Quiet()
    {
        if (Interlocked.Exchange(ref quieted, 1) == 0)
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
