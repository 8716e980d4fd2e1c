using Engine;
using Engine.Audio;

namespace TimeLineExtensions;

/// <summary>What the scripts call to bind a cut-scene's timeline to the scene: its camera, its camera lookup and its sound volume.</summary>
public static class TimeLineUtil
{
    private const string CameraStream = "camera";
    private const string CameraChild = "P_Camera";

    /// <summary>Binds every output named "camera" of the director's timeline to <paramref name="camera"/>.</summary>
    public static void SetCamera(Camera? camera, PlayableDirector? director)
    {
        if (director?.playableAsset is not { } asset)
            return;
        foreach (var output in asset.outputs)
        {
            if (output.streamName == CameraStream && output.sourceObject is { } track)
                director.SetGenericBinding(track, camera);
        }
    }

    /// <summary>The camera of the director's child "P_Camera", or null.</summary>
    public static Camera? CheckTimeLineWeather(PlayableDirector? director) =>
        director.IsAlive() ? director!.transform.Find(CameraChild)?.GetComponent<Camera>() : null;

    /// <summary>Gives every audio source bound to an audio track of the director's timeline the effect volume.</summary>
    public static void SetTimeLineAudioValue(PlayableDirector? director)
    {
        if (director?.playableAsset is not TimelineAsset timeline || GameLauncher.AudioModule is not { } audio)
            return;
        foreach (var output in timeline.outputs)
        {
            if (output.sourceObject is AudioTrack track && director.GetGenericBinding(track) is AudioSource source)
                source.volume = audio.VolumeAudio;
        }
    }
}
