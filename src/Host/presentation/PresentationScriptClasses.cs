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
        LuaRegistry.Register(typeof(WeathSystem.WeatherSystem), nameof(WeathSystem.WeatherSystem.ToWeather), nameof(WeathSystem.WeatherSystem.ToWind),
            nameof(WeathSystem.WeatherSystem.SetWeatherLevel), nameof(WeathSystem.WeatherSystem.SetWindLevel), nameof(WeathSystem.WeatherSystem.GetWindLevel),
            nameof(WeathSystem.WeatherSystem.GetWindController), nameof(WeathSystem.WeatherSystem.GoTime), nameof(WeathSystem.WeatherSystem.EditorGoTime),
            nameof(WeathSystem.WeatherSystem.SetDayAndNight), nameof(WeathSystem.WeatherSystem.SetWaterHeight), nameof(WeathSystem.WeatherSystem.SetWaterHeightValue),
            nameof(WeathSystem.WeatherSystem.SetWaterinfo), nameof(WeathSystem.WeatherSystem.getWaterHeightParent), nameof(WeathSystem.WeatherSystem.ToNewCamera),
            nameof(WeathSystem.WeatherSystem.SwitchWaterMat), nameof(WeathSystem.WeatherSystem.CreateRainEffect), nameof(WeathSystem.WeatherSystem.CreateWindEffect),
            nameof(WeathSystem.WeatherSystem.Set3DRainInit), nameof(WeathSystem.WeatherSystem.Set3DRainPos),
            nameof(WeathSystem.WeatherSystem.instance), nameof(WeathSystem.WeatherSystem.m_RainTemplate), nameof(WeathSystem.WeatherSystem.m_Camera),
            nameof(WeathSystem.WeatherSystem.m_Rain3D), nameof(WeathSystem.WeatherSystem.m_Rain3DMat01), nameof(WeathSystem.WeatherSystem.m_Rain3DMat02),
            nameof(WeathSystem.WeatherSystem.m_Rain3DMat03), nameof(WeathSystem.WeatherSystem.m_Rain3DArea), nameof(WeathSystem.WeatherSystem.m_Rain3DPlane),
            nameof(WeathSystem.WeatherSystem.m_Rain3DPlane01), nameof(WeathSystem.WeatherSystem.m_Rain3DValueLow), nameof(WeathSystem.WeatherSystem.m_Rain3DValueHeight),
            nameof(WeathSystem.WeatherSystem.m_Rain3DSpeed), nameof(WeathSystem.WeatherSystem.m_Rain3DLeve1Rotate), nameof(WeathSystem.WeatherSystem.m_Rain3DLeve23Rotate),
            nameof(WeathSystem.WeatherSystem.m_QualitySetRateOverTime), nameof(WeathSystem.WeatherSystem.m_QualitySetMaxPartNum),
            nameof(WeathSystem.WeatherSystem.m_WeatherInfos), nameof(WeathSystem.WeatherSystem.m_WindListInfo), nameof(WeathSystem.WeatherSystem.m_WeathState),
            nameof(WeathSystem.WeatherSystem.m_Sun), nameof(WeathSystem.WeatherSystem.m_WaterContorller), nameof(WeathSystem.WeatherSystem.m_ToWaterHeightTransform),
            nameof(WeathSystem.WeatherSystem.m_HeightToActive), nameof(WeathSystem.WeatherSystem.m_WindState), nameof(WeathSystem.WeatherSystem.m_WindDirect),
            nameof(WeathSystem.WeatherSystem.m_CurrentWeather), nameof(WeathSystem.WeatherSystem.m_ToWeather), nameof(WeathSystem.WeatherSystem.m_CurrentWind),
            nameof(WeathSystem.WeatherSystem.m_ToWind), nameof(WeathSystem.WeatherSystem.m_UseTimeToWeather), nameof(WeathSystem.WeatherSystem.m_WaterHeight),
            nameof(WeathSystem.WeatherSystem.m_waterLowPos), nameof(WeathSystem.WeatherSystem.m_waterHeightPos),
            nameof(WeathSystem.WeatherSystem.m_MaterialsUseLightColor), nameof(WeathSystem.WeatherSystem.m_Time), nameof(WeathSystem.WeatherSystem.del));
        LuaRegistry.Register(typeof(RunTimeEnvironment), nameof(RunTimeEnvironment.GoToEnvironment), nameof(RunTimeEnvironment.GoToEnvironmentSmooth),
            nameof(RunTimeEnvironment.GradientBlend), nameof(RunTimeEnvironment.In), nameof(RunTimeEnvironment.Out),
            nameof(RunTimeEnvironment.m_Datas), nameof(RunTimeEnvironment.m_Sun), nameof(RunTimeEnvironment.m_water), nameof(RunTimeEnvironment.m_Fogs),
            nameof(RunTimeEnvironment.m_UnderWater), nameof(RunTimeEnvironment.m_IsSetShipMats), nameof(RunTimeEnvironment.m_IsSetSkyMat),
            nameof(RunTimeEnvironment.TerrainMesh), nameof(RunTimeEnvironment.m_Volume), nameof(RunTimeEnvironment.changeType));
        LuaRegistry.Register(typeof(TimeLineExtensions.TimeLineUtil));
    }
}
