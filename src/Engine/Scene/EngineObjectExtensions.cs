namespace Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects; the one test for "destroyed meanwhile".</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.isDestroyed;
}
