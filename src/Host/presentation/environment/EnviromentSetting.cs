using System.Numerics;
using Engine;

/// <summary>
/// A scene's ambient light, reflections and skybox, put in place while enabled and the scene's own settings put back when
/// disabled; also publishes the scene's bonfire light to the shaders.
/// </summary>
public class EnviromentSetting : Behaviour
{
    public Material? skyboxMaterial;
    public bool usedEnviromentProp = true;
    public AmbientMode ambientMode;
    public Color ambientColor = Color.white;
    public float skyboxIntensityMultiply = 1f;
    public DefaultReflectionMode m_reflectionMode;
    public Texture? m_reflectionCubemap;
    public float m_intensityMultiplier = 0.5f;

    public bool usedBonfire;
    public Vector4 bonfirePostion;
    public float bonfire01Soft = 1.5f;
    public float bonfireIntensity_Day = 0.5f;
    public Color roleBonfireColor = Color.white;
    public Color sceneBonfireColor = Color.white;
    public Color terrainBonfireColor = Color.white;

    public bool usedLightMapADD;
    public Vector4 areaSW01;
    public Vector4 areaSW02;
    public Vector4 areaSW03;
    public Vector4 areaSW04;

    private Material? _lastSkyboxMaterial;
    private SceneLight _lastSceneLight;

    /// <summary>Publishes the four lightmap test areas as "_AreaSW01" to "_AreaSW04".</summary>
    public void SetLightmapADD()
    {
        Shader.SetGlobalVector("_AreaSW01", areaSW01);
        Shader.SetGlobalVector("_AreaSW02", areaSW02);
        Shader.SetGlobalVector("_AreaSW03", areaSW03);
        Shader.SetGlobalVector("_AreaSW04", areaSW04);
    }

    protected override void OnEnable()
    {
        if (usedEnviromentProp)
            ApplySceneSettings();
        if (usedBonfire)
            PublishBonfire();
    }

    protected override void OnDisable()
    {
        if (!usedEnviromentProp)
            return;
        if (skyboxMaterial is not null)
            RenderSettings.skybox = _lastSkyboxMaterial;
        _lastSceneLight.Apply();
    }

    private void ApplySceneSettings()
    {
        if (skyboxMaterial is not null)
        {
            _lastSkyboxMaterial = RenderSettings.skybox;
            RenderSettings.skybox = skyboxMaterial;
        }

        _lastSceneLight = SceneLight.Current();
        new SceneLight(ambientMode, ambientColor, skyboxIntensityMultiply, m_reflectionMode, m_reflectionCubemap, m_intensityMultiplier).Apply();
    }

    private void PublishBonfire()
    {
        Shader.SetGlobalVector("_BonfirePostionG", bonfirePostion);
        Shader.SetGlobalColor("_BonfireColorG", roleBonfireColor);
        Shader.SetGlobalColor("_GouhuoEmisColor", sceneBonfireColor);
        Shader.SetGlobalColor("_BonfireAddColor", terrainBonfireColor);
        Shader.SetGlobalFloat("_Bonfire01SoftG", bonfire01Soft);
        Shader.SetGlobalFloat("_bonfireIntensity_Day", bonfireIntensity_Day);
    }

    /// <summary>The six render settings of ambient light and reflections that a scene overrides.</summary>
    private readonly record struct SceneLight(
        AmbientMode AmbientMode, Color AmbientSkyColor, float AmbientIntensity, DefaultReflectionMode ReflectionMode, Texture? Reflection,
        float ReflectionIntensity)
    {
        public static SceneLight Current() => new(RenderSettings.ambientMode, RenderSettings.ambientSkyColor, RenderSettings.ambientIntensity,
            RenderSettings.defaultReflectionMode, RenderSettings.customReflection, RenderSettings.reflectionIntensity);

        public void Apply()
        {
            RenderSettings.ambientMode = AmbientMode;
            RenderSettings.ambientSkyColor = AmbientSkyColor;
            RenderSettings.ambientIntensity = AmbientIntensity;
            RenderSettings.defaultReflectionMode = ReflectionMode;
            RenderSettings.customReflection = Reflection;
            RenderSettings.reflectionIntensity = ReflectionIntensity;
        }
    }
}
