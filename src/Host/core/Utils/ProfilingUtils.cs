/// <summary>Profiling marks for the scripts; this build records nothing.</summary>
public static class ProfilingUtils
{
    public static void StartProfiling(string tag)
    {
    }

    public static void EndProfiling()
    {
    }
}
