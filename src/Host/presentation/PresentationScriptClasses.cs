using Lunet;
using RenderTools.AnimInstance;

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
        LuaRegistry.Register(typeof(FlagRenderer), nameof(FlagRenderer.SetTexture), nameof(FlagRenderer.spriteAtlas),
            nameof(FlagRenderer._renderer), nameof(FlagRenderer.spriteName));
        LuaRegistry.Register(typeof(CameraRigAni), nameof(CameraRigAni.SetAniParam), nameof(CameraRigAni._camerFOV),
            nameof(CameraRigAni._aniTime));
        LuaRegistry.Register(typeof(AnimInstance), nameof(AnimInstance.Init), nameof(AnimInstance.Play), nameof(AnimInstance.PlayPose),
            nameof(AnimInstance.PlayDefaultAnim), nameof(AnimInstance.Stop), nameof(AnimInstance.GetAnimIndex), nameof(AnimInstance.GetAnimFrameCount),
            nameof(AnimInstance.GetAnimTime), nameof(AnimInstance.GetAnimInstanceFrameInfos), nameof(AnimInstance.GetBoneTrans),
            nameof(AnimInstance.GetOrAddMaterialPropertyBlock), nameof(AnimInstance.AnimSpeed), nameof(AnimInstance.CurAnimName),
            nameof(AnimInstance.CurAnimIndex), nameof(AnimInstance.CurFrame), nameof(AnimInstance.IsPlaying), nameof(AnimInstance.Renderers),
            nameof(AnimInstance.RenderMatBlockDic), nameof(AnimInstance.isDebug));
        LuaRegistry.Register(typeof(Rendering.PlanarReflections), nameof(Rendering.PlanarReflections.m_settings),
            nameof(Rendering.PlanarReflections.target), nameof(Rendering.PlanarReflections.m_planeOffset),
            nameof(Rendering.PlanarReflections.WillReflectCamera), nameof(Rendering.PlanarReflections.BeginPlanarReflections));
        LuaRegistry.Register(typeof(PlanarReflections), nameof(PlanarReflections.ExecuteBeforeCameraRender), nameof(PlanarReflections.m_settings),
            nameof(PlanarReflections.target), nameof(PlanarReflections.m_planeOffset));
        LuaRegistry.Register(typeof(MiddleSceneFog), nameof(MiddleSceneFog.SetLevel), nameof(MiddleSceneFog.SetMainCityFog));
        LuaRegistry.Register(typeof(FogDraw), nameof(FogDraw.SetPosition), nameof(FogDraw.AnimationSetPosition), nameof(FogDraw.PositionInit),
            nameof(FogDraw.Close));
        LuaRegistry.Register(typeof(Components.SceneObjectEx), nameof(Components.SceneObjectEx.SetVisible),
            nameof(Components.SceneObjectEx.SetPosition), nameof(Components.SceneObjectEx.GetPosition),
            nameof(Components.SceneObjectEx.SetLocalPosition), nameof(Components.SceneObjectEx.GetLocalPosition),
            nameof(Components.SceneObjectEx.SetLocalScale), nameof(Components.SceneObjectEx.GetLocalScale),
            nameof(Components.SceneObjectEx.SetRotation), nameof(Components.SceneObjectEx.GetRotation),
            nameof(Components.SceneObjectEx.SetLocalRotation), nameof(Components.SceneObjectEx.GetLocalRotation),
            nameof(Components.SceneObjectEx.ToReset), nameof(Components.SceneObjectEx.m_LowModel), nameof(Components.SceneObjectEx.m_HighModel));
    }
}
