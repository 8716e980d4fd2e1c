namespace Engine.Audio;

/// <summary>The ears of the scene. Sound plays flat (2D), so where the listener stands does not matter; its volume does.</summary>
public sealed class AudioListener : Behaviour
{
    private static float masterVolume = 1f;

    /// <summary>The overall volume of every source, 0 to 1.</summary>
    public static float volume
    {
        get => masterVolume;
        set
        {
            masterVolume = Mathf.Clamp01(value);
            AudioDevices.device.SetMasterVolume(masterVolume);
        }
    }
}
