namespace Engine;

/// <summary>Identifies the thread that owns the scene; set once by the engine loop (or a test) at start-up.</summary>
public static class MainThread
{
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Claim() => mainThreadId = Environment.CurrentManagedThreadId;
}
