namespace Engine.Audio;

/// <summary>
/// The process's audio device: raylib's when a window is open and the device opens, the silent one otherwise.
/// It is refilled once a frame after LateUpdate.
/// </summary>
public static class AudioDevices
{
    private static IAudioDevice? current;
    private static bool hooked;

    public static IAudioDevice device
    {
        get
        {
            Hook();
            return current ??= Open();
        }
        set
        {
            Hook();
            if (!ReferenceEquals(current, value))
                current?.Dispose();
            current = value;
        }
    }

    private static IAudioDevice Open()
    {
        if (EngineLoop.current?.backend.IsHeadless != false)
            return new SilentAudioDevice();
        return RaylibAudioDevice.TryOpen() ?? (IAudioDevice)new SilentAudioDevice();
    }

    private static void Hook()
    {
        if (hooked)
            return;
        hooked = true;
        EngineLoop.afterLateUpdate += () => current?.Update();
        // A new run may have another backend: the device is chosen again for it.
        EngineLoop.runStarted += Reset;
    }

    private static void Reset()
    {
        current?.Dispose();
        current = null;
    }
}
