namespace Engine.Audio;

/// <summary>The device when no sound device opens (headless runs, machines without audio): sources still keep time and end.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool isAudible => false;

    public void Play(object voice, AudioClip clip, float fromTime, bool loop)
    {
    }

    public void Stop(object voice)
    {
    }

    public void Pause(object voice)
    {
    }

    public void Resume(object voice)
    {
    }

    public void SetVolume(object voice, float volume)
    {
    }

    public void SetPitch(object voice, float pitch)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
