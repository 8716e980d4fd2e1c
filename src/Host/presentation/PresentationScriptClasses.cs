using Lunet;

/// <summary>The scene presentation classes that the scripts reach under "CS", registered before any script runs.</summary>
internal static class PresentationScriptClasses
{
    public static void Register()
    {
        LuaRegistry.Register(typeof(SceneCameraManager), nameof(SceneCameraManager.SetGameQuality));
        LuaRegistry.Register(typeof(ShaderManager), "Instance", nameof(ShaderManager.Find), nameof(ShaderManager.Release));
        LuaRegistry.Register(typeof(AudioModule), nameof(AudioModule.Initialize), nameof(AudioModule.VolumeAudio), nameof(AudioModule.VolumeBGM),
            nameof(AudioModule.IsOpenAudio), nameof(AudioModule.IsOpenBgm), nameof(AudioModule.SetCurPlayBgmAudioSource),
            nameof(AudioModule.SetCurWeatherAudioSource), nameof(AudioModule.SetCurWeatherWindAudioSource), nameof(AudioModule.SetCurRoomAudioSource),
            nameof(AudioModule.PlayBGM), nameof(AudioModule.PlayLastBGM), nameof(AudioModule.PlayWeatherRainAudio),
            nameof(AudioModule.PlayWeatherWindAudio), nameof(AudioModule.PlayRoomAudio), nameof(AudioModule.PlayAudio),
            nameof(AudioModule.PlayAudioWithVolumeRatio), nameof(AudioModule.PlayInteractiveAudio), nameof(AudioModule.StopAudio),
            nameof(AudioModule.StopBgm), nameof(AudioModule.StopAllAudio), nameof(AudioModule.FadeInAudio), nameof(AudioModule.FadeOutAudio),
            nameof(AudioModule.GetCurBgmClipName), nameof(AudioModule.GetLastBgmClipName), nameof(AudioModule.OnDisposs),
            nameof(AudioModule.curRoutine));
        LuaRegistry.Register(typeof(Components.SceneObjectEx), nameof(Components.SceneObjectEx.SetVisible),
            nameof(Components.SceneObjectEx.SetPosition), nameof(Components.SceneObjectEx.GetPosition),
            nameof(Components.SceneObjectEx.SetLocalPosition), nameof(Components.SceneObjectEx.GetLocalPosition),
            nameof(Components.SceneObjectEx.SetLocalScale), nameof(Components.SceneObjectEx.GetLocalScale),
            nameof(Components.SceneObjectEx.SetRotation), nameof(Components.SceneObjectEx.GetRotation),
            nameof(Components.SceneObjectEx.SetLocalRotation), nameof(Components.SceneObjectEx.GetLocalRotation),
            nameof(Components.SceneObjectEx.ToReset), nameof(Components.SceneObjectEx.m_LowModel), nameof(Components.SceneObjectEx.m_HighModel));
    }
}
