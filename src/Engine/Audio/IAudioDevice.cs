namespace Engine.Audio;

/// <summary>
/// Where sources make sound. Sources keep their own time on the clock; a device only mirrors what they do: start
/// a voice at a time, stop, pause, resume, and take volume and pitch. Voices are keyed by the object that owns them.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for the silent device.</summary>
    bool isAudible { get; }

    void Play(object voice, AudioClip clip, float fromTime, bool loop);

    void Stop(object voice);

    void Pause(object voice);

    void Resume(object voice);

    void SetVolume(object voice, float volume);

    void SetPitch(object voice, float pitch);

    /// <summary>The listeners' overall volume.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once a frame: streams are refilled.</summary>
    void Update();
}
