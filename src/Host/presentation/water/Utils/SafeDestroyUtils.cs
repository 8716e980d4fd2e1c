using Engine;

namespace WaterSystem;

/// <summary>Destruction of what the sea's components made for themselves.</summary>
internal static class SafeDestroyUtils
{
    /// <summary>Destroys now outside play, at the end of the frame in play.</summary>
    public static void SafeDestroy(EngineObject? target)
    {
        if (target is null)
            return;
        if (Application.isPlaying)
            EngineObject.Destroy(target);
        else
            EngineObject.DestroyImmediate(target);
    }
}
