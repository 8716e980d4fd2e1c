namespace Engine;

/// <summary>Touches and keys of the current frame, built from the backend's raw device state.</summary>
public static class Input
{
    /// <summary>Called by the engine loop once a frame, right after the backend polled the devices.</summary>
    public static void Advance(RawInputFrame raw, int screenHeight)
    {
    }
}
