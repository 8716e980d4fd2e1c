using System.Numerics;
using Engine;
using WaterSystem;

/// <summary>
/// Applies a scene's environment presets to its sun, sky, fog, water, terrain, tints and volume: one preset at once, a
/// blend of two, or an eased transition between presets 0 and 1 that rolls a mood in and out.
/// </summary>
public class RunTimeEnvironment : Behaviour
{
    private const float EndMargin = 0.01f;

    public List<RunTimeEnvironmentData> m_Datas = new();
    public Light? m_Sun;
    public Water? m_water;
    public Renderer? m_Fogs;
    public Renderer? m_UnderWater;
    public bool m_IsSetShipMats;
    public bool m_IsSetSkyMat;
    public Renderer[] TerrainMesh = [];
    public Volume? m_Volume;

    /// <summary>Artists' trigger: 1 runs "in" (preset 0 to 1), 2 runs "out" (1 to 0), every frame while it holds.</summary>
    public int changeType;

    public bool m_IsRun;
    public bool m_IsIn;

    /// <summary>The working preset that is applied.</summary>
    public RunTimeEnvironmentData m_CurrentData = new();

    /// <summary>The transition factor: 0 is preset 0, 1 is preset 1.</summary>
    public float m_CurrentValue;

    /// <summary>The smoothing velocity, kept between frames and transitions.</summary>
    public float m_vircity;

    /// <summary>Copies preset <paramref name="index"/> into the working preset and applies it; an unknown index does nothing.</summary>
    public void GoToEnvironment(int index)
    {
        if (index < 0 || index >= m_Datas.Count)
            return;
        m_CurrentData.CopyFrom(m_Datas[index]);
        GoToEnvironment();
    }

    /// <summary>Applies the working preset to every target that is set.</summary>
    public void GoToEnvironment()
    {
        var data = m_CurrentData;
        ApplySun(data);
        ApplyWaterRamps(data);
        if (m_Fogs?.sharedMaterial is { } fog)
        {
            fog.SetColor("_FogColorStart", data.FogStartColor);
            fog.SetColor("_FogColorEnd", data.FogEndColor);
            fog.SetFloat("_OnlyFogDistanceIntensity", data.FogDistanceIntensity);
            fog.SetFloat("_FogDistanceStart", data.FogStartPosDistance);
            fog.SetFloat("_FogDistanceEnd", data.FogEndPosDistance);
        }

        m_UnderWater?.sharedMaterial?.SetColor("_BaseColor", data.UnderWaterColor);
        if (m_IsSetShipMats)
            Shader.SetGlobalColor("_GlobleZiruZavuzazuColor", data.BuildingShipColor);
        if (m_IsSetSkyMat && RenderSettings.skybox is { } sky)
        {
            sky.SetColor("_SkyTint", data.SkyColor);
            sky.SetColor("_GroundColor", data.GroundColor);
            sky.SetFloat("_Exposure", data.Exposure);
        }

        foreach (var terrain in TerrainMesh)
            terrain?.sharedMaterial?.SetColor("_AllColor", data.TerrainColor);
        ApplyVolume(data);
        Shader.SetGlobalColor("_GlobleLightMapColor", data.m_GlobleLight);
    }

    /// <summary>Blends presets <paramref name="indexA"/> and <paramref name="indexB"/> by <paramref name="value"/> into the working preset and applies it; scalars may overshoot, colours stop at the ends.</summary>
    public void GoToEnvironmentSmooth(int indexA, int indexB, float value)
    {
        var a = m_Datas[indexA];
        var b = m_Datas[indexB];
        var c = Mathf.Clamp01(value);
        var data = m_CurrentData;
        data.SunIntensity = Blend(a.SunIntensity, b.SunIntensity, value);
        data.FogStartPosDistance = Blend(a.FogStartPosDistance, b.FogStartPosDistance, value);
        data.FogEndPosDistance = Blend(a.FogEndPosDistance, b.FogEndPosDistance, value);
        data.FogDistanceIntensity = Blend(a.FogDistanceIntensity, b.FogDistanceIntensity, value);
        data.Exposure = Blend(a.Exposure, b.Exposure, value);
        if (m_Volume is not null)
        {
            data.VolumeIntensity = Blend(a.VolumeIntensity, b.VolumeIntensity, value);
            data.VigenetteIntensity = Blend(a.VigenetteIntensity, b.VigenetteIntensity, value);
            data.VigenetteSmoothness = Blend(a.VigenetteSmoothness, b.VigenetteSmoothness, value);
        }

        data.Temperature = (int)((b.Temperature - a.Temperature) * value + a.Temperature);
        data.LightColor = Color.LerpUnclamped(a.LightColor, b.LightColor, c);
        data.TerrainColor = Color.LerpUnclamped(a.TerrainColor, b.TerrainColor, c);
        data.FogStartColor = Color.LerpUnclamped(a.FogStartColor, b.FogStartColor, c);
        data.FogEndColor = Color.LerpUnclamped(a.FogEndColor, b.FogEndColor, c);
        data.m_GlobleLight = Color.LerpUnclamped(a.m_GlobleLight, b.m_GlobleLight, c);
        data.SunDirect = Vector3.Lerp(a.SunDirect, b.SunDirect, c);
        data.UnderWaterColor = Color.LerpUnclamped(a.UnderWaterColor, b.UnderWaterColor, c);
        data.BuildingShipColor = Color.LerpUnclamped(a.BuildingShipColor, b.BuildingShipColor, c);
        data.SkyColor = Color.LerpUnclamped(a.SkyColor, b.SkyColor, c);
        data.GroundColor = Color.LerpUnclamped(a.GroundColor, b.GroundColor, c);
        data.AbsorptionColor = GradientBlend(a.AbsorptionColor, b.AbsorptionColor, value);
        data.ScatteringColor = GradientBlend(a.ScatteringColor, b.ScatteringColor, value);
        GoToEnvironment();
    }

    /// <summary>
    /// A new gradient between <paramref name="a"/> and <paramref name="b"/> at <paramref name="a"/>'s key times. With one
    /// gradient absent the other is the result, with both absent none; a <paramref name="b"/> with fewer keys lends its last key.
    /// </summary>
    public Gradient? GradientBlend(Gradient? a, Gradient? b, float value)
    {
        if (a is null || b is null)
            return a ?? b;
        var c = Mathf.Clamp01(value);
        var bColors = b.colorKeys;
        var bAlphas = b.alphaKeys;
        var colors = a.colorKeys.Select((key, i) =>
            new GradientColorKey(Color.LerpUnclamped(key.color, Lent(bColors, i, key).color, c), key.time)).ToArray();
        var alphas = a.alphaKeys.Select((key, i) =>
            new GradientAlphaKey(key.alpha + (Lent(bAlphas, i, key).alpha - key.alpha) * c, key.time)).ToArray();
        var blended = new Gradient();
        blended.SetKeys(colors, alphas);
        return blended;
    }

    /// <summary>Starts the eased transition towards preset 1 from factor 0.</summary>
    public void In() => StartTransition(true, 0f);

    /// <summary>Starts the eased transition towards preset 0 from factor 1.</summary>
    public void Out() => StartTransition(false, 1f);

    protected override void Awake() => GoToEnvironment(0);

    protected override void OnEnable()
    {
        Shader.SetGlobalColor("_GlobleLightMapColor", Color.white);
        Shader.SetGlobalFloat("_GlobleLighttEnable", 1f);
        Shader.SetGlobalFloat("_GlobleZiruZavuzazuEnable", 1f);
    }

    protected override void Update()
    {
        if (changeType == 1)
            In();
        else if (changeType == 2)
            Out();
        else if (!m_IsRun)
            return;
        if (m_Datas.Count != 2)
            return;
        if (m_IsIn)
            Step(1f, m_Datas[1].Times, value => 1f - value < EndMargin);
        else
            Step(0f, m_Datas[0].Times, value => 1f - value > 1f - EndMargin);
    }

    protected override void OnDisable() => SwitchGlobalsOff();

    protected override void OnDestroy() => SwitchGlobalsOff();

    private static float Blend(float a, float b, float value) => a + (b - a) * value;

    private static T Lent<T>(T[] keys, int index, T fallback) => keys.Length == 0 ? fallback : keys[Math.Min(index, keys.Length - 1)];

    private static void SwitchGlobalsOff()
    {
        Shader.SetGlobalColor("_GlobleLightMapColor", Color.white);
        Shader.SetGlobalFloat("_GlobleLighttEnable", 0f);
        Shader.SetGlobalColor("_GlobleZiruZavuzazuColor", Color.white);
        Shader.SetGlobalFloat("_GlobleZiruZavuzazuEnable", 0f);
    }

    private void StartTransition(bool towardsOne, float from)
    {
        m_IsRun = true;
        m_IsIn = towardsOne;
        m_CurrentValue = from;
    }

    private void Step(float target, float smoothTime, Func<float, bool> ended)
    {
        m_CurrentValue = Mathf.SmoothDamp(m_CurrentValue, target, ref m_vircity, smoothTime, float.PositiveInfinity, Time.deltaTime);
        if (ended(m_CurrentValue))
            m_IsRun = false;
        GoToEnvironmentSmooth(0, 1, m_CurrentValue);
    }

    private void ApplySun(RunTimeEnvironmentData data)
    {
        if (!m_Sun.IsAlive())
            return;
        m_Sun!.intensity = data.SunIntensity;
        m_Sun.colorTemperature = data.Temperature;
        m_Sun.color = data.LightColor;
        m_Sun.transform.rotation = Quaternion.Euler(data.SunDirect.X, data.SunDirect.Y, data.SunDirect.Z);
    }

    /// <summary>Hands the sea the preset's colour ramps and has it rebuild them; a ramp the preset lacks stays as it is.</summary>
    private void ApplyWaterRamps(RunTimeEnvironmentData data)
    {
        if (!m_water.IsAlive() || m_water!.surfaceData is not { } surface || (data.AbsorptionColor is null && data.ScatteringColor is null))
            return;
        if (data.AbsorptionColor is { } absorption)
            surface._absorptionRamp = absorption;
        if (data.ScatteringColor is { } scattering)
            surface._scatterRamp = scattering;
        m_water.Init();
    }

    private void ApplyVolume(RunTimeEnvironmentData data)
    {
        if (!m_Volume.IsAlive())
            return;
        m_Volume!.weight = data.VolumeIntensity;
        if (m_Volume.sharedProfile is null || !m_Volume.profile.TryGet<Vignette>(out var vignette))
            return;
        vignette.intensity.value = data.VigenetteIntensity;
        vignette.smoothness.value = data.VigenetteSmoothness;
    }
}
