namespace Engine;

/// <summary>What the graphics device can do, as the engine's drawing offers it.</summary>
public static class SystemInfo
{
    /// <summary>Instanced draws are always available: the engine splits them into draws it can make.</summary>
    public static bool supportsInstancing => true;
}
