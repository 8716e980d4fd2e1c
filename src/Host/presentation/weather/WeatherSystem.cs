/*
 * Runs two independent transitions, one for weather and one for wind. ToWeather and ToWind store a
 * target index and reset that transition's progress to 0; Update then advances it frame by frame
 * until WeatherVariationOver or WindVariationOver makes the target the current preset. Along the
 * way TimeSetSun blends the two weather presets by m_WeathLevel, while SetWin blends the wind by
 * m_WindController, publishes it to the shaders and runs del. TimeSetSun also stores the sun
 * values that Lighting puts back after a flash. The water level glides separately, and the 3D rain
 * reads the height it reached.
 */
using System.Numerics;
using Engine;
using WaterSystem;

namespace WeathSystem;

/// <summary>
/// The weather of a 3D scene: which weather and wind preset is shown, the time of day with its sun and ambient colours,
/// lightning, the camera-attached rain and wind effects, the 3D rain over the water and the water level. Changes between
/// presets advance by 0.01 a frame and blend every dependent value by that transition value.
/// </summary>
public class WeatherSystem : Behaviour
{
    public delegate void DelegateFuncion();

    /// <summary>
    /// Added once per frame whatever the frame's duration, so a change takes about a hundred frames
    /// and lasts longer in seconds at a low frame rate.
    /// </summary>
    private const float TransitionStep = 0.01f;
    private const float WaterSmoothTime = 1f;

    // One shared no-op keeps del non-empty, so subscribers can come and go without a null check.
    private static readonly DelegateFuncion NoSubscriber = () => { };

    /// <summary>The registered weather system: the first awake one, until it is destroyed.</summary>
    public static WeatherSystem? instance;

    public SceneObject? m_RainTemplate;
    public WeatherRainEffect? m_RainEffect;
    public SceneObject? m_WindEffect;
    public Camera? m_Camera;

    public SceneObject? m_Rain3D;
    public Material? m_Rain3DMat01;
    public Material? m_Rain3DMat02;
    public Material? m_Rain3DMat03;
    public ParticleSystem? m_Rain3DArea;
    public ParticleSystem? m_Rain3DPlane;
    public ParticleSystem? m_Rain3DPlane01;
    public bool ifRain3DhaveAllPart;
    public int lastWeathLevel = -1;
    public int lastQualityLevel = -1;
    public float lastWaterPos = -1f;
    /// <summary>
    /// Despite its name, this pair applies when the water stands at m_waterHeightPos, and
    /// m_Rain3DValueHeight applies at m_waterLowPos. In both, x is the local height of the rain
    /// planes and y the "_HeightTex_Offset" of the three materials.
    /// </summary>
    public Vector2 m_Rain3DValueLow;
    public Vector2 m_Rain3DValueHeight;
    /// <summary>
    /// Simulation speed by weather index, in falling order: x from index 3 up, y at 2, z at 1.
    /// </summary>
    public Vector3 m_Rain3DSpeed = Vector3.One;
    public Vector3 m_Rain3DLeve1Rotate;
    public Vector3 m_Rain3DLeve23Rotate;

    /// <summary>Emission rate of the 3D rain planes: x at High, y at Middle, z below.</summary>
    public Vector3 m_QualitySetRateOverTime = new(1f, 0.5f, 0f);

    /// <summary>Particle limit of the 3D rain planes: x at High, y at Middle, z below.</summary>
    public Vector3Int m_QualitySetMaxPartNum = new(200, 100, 0);

    public List<WeatherInfo> m_WeatherInfos = new();
    public List<WeatherWindInfo> m_WindListInfo = new();

    /// <summary>
    /// Progress of the weather change from 0 (m_CurrentWeather) to 1 (m_ToWeather), not a strength
    /// of the weather. It is back at 0 once a change has ended.
    /// </summary>
    public float m_WeathLevel;
    public WEATHSTATE m_WeathState;
    public bool m_WeatherRun;
    public int m_CurrentWeather;
    public int m_ToWeather = 1;
    public Action? weatherCallback;

    public Light? m_Sun;
    public float m_SunIntensity = 1f;
    public int m_SunTemperature = 6570;
    public Color m_SunColor = Color.white;

    public Water? m_WaterContorller;
    public Transform? m_ToWaterHeightTransform;
    public SceneObject? m_HeightToActive;
    public int m_WaterHeightState;
    public int m_WaterHeightToState;
    public float m_WaterHeight = 1f;
    public bool m_WaterState;
    public float m_waterLowPos = -7.75f;
    public float m_waterHeightPos = 0.17f;
    /// <summary>
    /// Velocity that SmoothDamp reads and updates; it has to survive between frames for the glide
    /// to stay smooth.
    /// </summary>
    public float m_waterhiehtSmooth;

    /// <summary>
    /// Progress of the wind change from 0 to 1, whereas m_WindLevel is the blended level that
    /// results from it.
    /// </summary>
    public float m_WindController;
    public WINDSTATE m_WindState;
    public float m_WindLevel;
    public float m_WindSize;
    public float m_WindNoise;
    public bool m_WindRun;
    public Transform? m_WindDirect;
    public int m_CurrentWind;
    public int m_ToWind = 1;
    public float m_SetWindPower = 1f;
    public float m_SetWIndNoisSize = 1f;
    public float m_SetWindSpeed = 1f;
    /// <summary>
    /// The wind values reached by the last finished change, from which SetShader starts the next
    /// blend.
    /// </summary>
    public float m_LastWindSize;
    public float m_LastWindNoiseSize;
    public float m_LastWindSpeed;

    public float m_LightingListsTime;
    public float m_LightingNextTime;
    public float m_LightingcoutinuousTime = 0.1f;
    public float m_lightingLeft = 0.1f;
    /// <summary>
    /// Follow-up flashes still due in the running burst; at 0 Lighting waits out the long pause
    /// instead.
    /// </summary>
    public int m_LightingCount = 1;

    public bool m_UseTimeToWeather;
    public float m_Time;
    public float m_TimeSmoothness;
    public float m_MaterialsUseLightColor;

    public string _WindDirect = "_WindDirect";
    public string _WindSize = "_WindSize";
    public string _WindNoise = "_WindNoiseScale";
    public string _WindSpeed = "_WindSpeed";
    public string _UseLightColor = "_UseLightColor";

    /// <summary>Every subscribed <see cref="WeatherObject.RefreshInfo"/>, run after each wind update.</summary>
    public DelegateFuncion? del = NoSubscriber;

    /// <summary>
    /// Filled by Set3DRainInit and usable only while ifRain3DhaveAllPart is true, which is why
    /// Set3DRainPos tests that flag first.
    /// </summary>
    private ParticleSystem.MainModule rainPlaneMain;
    private ParticleSystem.MainModule rainPlane01Main;

    /// <summary>
    /// Starts a change to weather a. With auto, Update blends it in and the callback runs at the
    /// end; without, the change ends inside this call and the callback runs before it returns.
    /// </summary>
    public void ToWeather(int a, bool auto, Action? callback)
    {
        // An unknown preset leaves everything alone, the pending callback included.
        if (!HasWeather(a))
            return;
        // Replaces a callback still waiting from an interrupted change, which is then not run.
        weatherCallback = callback;
        m_ToWeather = a;
        // The preset index doubles as the enum value, and Set3DRainPos casts it back to choose the
        // 3D rain. The order of m_WeatherInfos therefore decides how hard it rains, with index 0
        // dry.
        m_WeathState = (WEATHSTATE)a;
        m_WeathLevel = 0f;
        m_WeatherRun = auto;
        // Must come before WeatherVariationOver: it gives the rain effect its new m_level, and the
        // effect's SetPos goes by that field rather than by its argument.
        SetRain();
        if (!auto)
            WeatherVariationOver();
    }

    /// <summary>
    /// Starts a change to the given wind. Without auto the progress stays at 0 and the old wind
    /// remains in force until SetWindLevel moves it; unlike ToWeather, nothing is completed here.
    /// </summary>
    public void ToWind(int wind, float value, float windNoiseSzie, float val, bool auto)
    {
        if (!HasWind(wind))
            return;
        m_SetWindPower = value;
        m_SetWIndNoisSize = windNoiseSzie;
        m_SetWindSpeed = val;
        m_ToWind = wind;
        m_WindState = (WINDSTATE)wind;
        m_WindController = 0f;
        m_WindRun = auto;
        // The effect object is swapped at once, while the shader values and the wind level still
        // blend.
        CreateWindEffect(wind);
    }

    /// <summary>
    /// Only stores the progress; the sun and ambient colours follow at the next TimeSetSun. A
    /// running change carries on from this value.
    /// </summary>
    public void SetWeatherLevel(float value) => m_WeathLevel = value;

    public void SetWindLevel(float value)
    {
        m_WindController = value;
        SetWin();
    }

    public float GetWindLevel() => m_WindLevel;

    public float GetWindController() => m_WindController;

    /// <summary>Time of day from an hour and a minute (12:00 is 0.5), unless the time follows the weather.</summary>
    public void GoTime(int a, int b)
    {
        if (m_UseTimeToWeather)
            return;
        // The divisors are floats, so minutes are not lost: 6:30 gives 0.25 + 0.0208 = 0.2708.
        EditorGoTime(a / 24f + b / 60f / 24f);
    }

    public void EditorGoTime(float x)
    {
        // Remembered so that WeatherVariation can re-evaluate the sun for the same time of day on
        // each frame of a change.
        m_TimeSmoothness = x;
        TimeSetSun(x);
    }

    public void SetDayAndNight(float value)
    {
    }

    /// <summary>Glides the water level towards <paramref name="value"/> (0 low, 1 high).</summary>
    public void SetWaterHeight(int value)
    {
        if (!m_WaterContorller.IsAlive())
            return;
        m_WaterHeightToState = value;
        m_WaterState = true;
    }

    public void SetWaterHeightValue(float value)
    {
        if (!m_WaterContorller.IsAlive())
            return;
        // Stops a running glide, which would otherwise pull the level away from this value on the
        // next frame.
        m_WaterState = false;
        m_WaterHeight = value;
        SetWaterinfo();
    }

    /// <summary>Puts the water, the height transform and the full-water object where the current level says.</summary>
    public void SetWaterinfo()
    {
        // Without the height transform nothing moves, the water itself included.
        if (!m_ToWaterHeightTransform.IsAlive())
            return;
        // With the default bounds a level of 0.5 gives -7.75 + 7.92 * 0.5 = -3.79. Levels outside
        // 0 to 1 stop at the bounds.
        var y = m_waterLowPos + (m_waterHeightPos - m_waterLowPos) * Mathf.Clamp01(m_WaterHeight);
        if (m_WaterContorller.IsAlive())
            m_WaterContorller!.SetWaterHeight(y);
        m_ToWaterHeightTransform!.position = new Vector3(0f, y, 0f);
        // Needs a level of exactly 1, which a glide reaches only because AutoWaterInfo snaps to
        // its target.
        WaterHeightToObject(m_WaterHeight == 1f);
    }

    public void SwitchWaterMat(int index)
    {
        if (m_WaterContorller.IsAlive())
            m_WaterContorller!.SwitchMat(index);
    }

    public void WaterHeightToObject(bool active)
    {
        if (m_HeightToActive.IsAlive())
            m_HeightToActive!.SetActive(active);
    }

    public Transform? getWaterHeightParent() => m_ToWaterHeightTransform.IsAlive() ? m_ToWaterHeightTransform : null;

    /// <summary>Moves the camera-attached rain and wind effects under <paramref name="camera"/>.</summary>
    public void ToNewCamera(Camera? camera)
    {
        if (!camera.IsAlive())
            return;
        m_Camera = camera;
        if (m_RainEffect.IsAlive())
            AttachToCamera(m_RainEffect!.transform);
        if (m_WindEffect.IsAlive())
            AttachToCamera(m_WindEffect!.transform);
    }

    public void CreateRainEffect()
    {
        // Spawns at most one living effect. If the camera is missing when Awake runs, the SetRain
        // of a later weather change tries again.
        if (!m_Camera.IsAlive() || m_RainEffect.IsAlive() || m_RainTemplate is null)
            return;
        m_RainEffect = SpawnAtCamera(m_RainTemplate).GetComponent<WeatherRainEffect>();
    }

    public void CreateWindEffect(int wind)
    {
        // The old effect goes first, so a wind without an effect of its own, or a missing camera,
        // leaves none showing.
        if (m_WindEffect is not null)
            Destroy(m_WindEffect);
        m_WindEffect = null;
        if (!HasWind(wind) || m_WindListInfo[wind].m_WindEffect is not { } template || !m_Camera.IsAlive())
            return;
        m_WindEffect = SpawnAtCamera(template);
    }

    /// <summary>Caches the 3D rain planes when every part is set and silences them until the weather rains.</summary>
    public void Set3DRainInit()
    {
        if (m_Rain3DMat01 is null || m_Rain3DMat02 is null || m_Rain3DMat03 is null || !m_Rain3D.IsAlive() ||
            !m_Rain3DPlane.IsAlive() || !m_Rain3DPlane01.IsAlive())
            return;
        // Set only after each part has passed the check above; the 3D rain helpers use those parts
        // without testing them again.
        ifRain3DhaveAllPart = true;
        rainPlaneMain = m_Rain3DPlane!.main;
        rainPlane01Main = m_Rain3DPlane01!.main;
        rainPlaneMain.maxParticles = 0;
        rainPlane01Main.maxParticles = 0;
        lastWaterPos = -1f;
    }

    /// <summary>Keeps the 3D rain over the water before the camera; writes the particle settings only when what they depend on changed.</summary>
    public void Set3DRainPos()
    {
        if (!ifRain3DhaveAllPart)
            return;
        var level = (int)m_WeathState;
        if (level <= 0)
        {
            rainPlaneMain.maxParticles = 0;
            rainPlane01Main.maxParticles = 0;
        }
        else
        {
            PlaceRain3D();
            // Runs after placement and before the level and height steps; each of these three
            // returns or is skipped when its own input has not changed.
            ApplyRain3DQuality();
            if (level != lastWeathLevel)
                ApplyRain3DLevel(level);
            ApplyRain3DWaterHeight();
        }

        // Recorded on dry frames too, so going from 2 to 0 and back to 2 counts as a change and
        // writes speed and tilt again.
        lastWeathLevel = level;
    }

    /// <summary>The 3D rain's emission rate and particle limit for the current graphics level.</summary>
    public Vector2 QualitySetRateAndMaxPartFactory() => WeatherQuality.Current switch
    {
        SceneCameraManager.GameQualityEnum.High => new Vector2(m_QualitySetRateOverTime.X, m_QualitySetMaxPartNum.x),
        SceneCameraManager.GameQualityEnum.Middle => new Vector2(m_QualitySetRateOverTime.Y, m_QualitySetMaxPartNum.y),
        _ => new Vector2(m_QualitySetRateOverTime.Z, m_QualitySetMaxPartNum.z),
    };

    public void ChangeEmissionRate(ParticleSystem particleSystem, float rate)
    {
        var emission = particleSystem.emission;
        emission.rateOverTime = rate;
    }

    public void SetRain()
    {
        // Retried here because the camera may have been set since Awake.
        CreateRainEffect();
        if (!m_RainEffect.IsAlive())
            return;
        m_RainEffect!.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        m_RainEffect.RefreshInfo(m_ToWeather);
    }

    /// <summary>The wind shader globals, blended from the last reached wind to the target by the wind transition.</summary>
    public void SetShader()
    {
        // At 0 this yields the last reached wind and at 1 the target: from size 1 to 3 at 0.25 it
        // is 3 * 0.25 + 1 * 0.75 = 1.5. The speed is not blended and takes the target's value at
        // once.
        var c = m_WindController;
        var direction = m_WindDirect.IsAlive() ? m_WindDirect!.forward : new Vector3(0f, 0f, -1f);
        Shader.SetGlobalVector(_WindDirect, new Vector4(direction, 0f));
        Shader.SetGlobalFloat(_WindSize, m_SetWindPower * c + m_LastWindSize * (1f - c));
        Shader.SetGlobalFloat(_WindNoise, m_LastWindNoiseSize * (1f - c) + m_SetWIndNoisSize * c);
        Shader.SetGlobalFloat(_WindSpeed, m_SetWindSpeed);
    }

    /// <summary>Blends the wind level, publishes the wind and tells every weather object.</summary>
    public void SetWin()
    {
        if (!HasWind(m_CurrentWind) || !HasWind(m_ToWind))
            return;
        m_WindLevel = GetWeightedValue(m_WindListInfo[m_CurrentWind].m_WindLevel, m_WindListInfo[m_ToWind].m_WindLevel, m_WindController);
        SetShader();
        // An exception from one subscriber skips those after it in this round, but it is logged
        // and the caller's frame goes on.
        try
        {
            del?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>Sun, ambient colour and day globals at time of day <paramref name="value"/>, blended between the current and the target weather.</summary>
    public void TimeSetSun(float value)
    {
        if (!sceneObject.activeInHierarchy || !m_Sun.IsAlive() || m_WeatherInfos.Count == 0 || !HasWeather(m_CurrentWeather))
            return;
        m_Time = value;
        // Keeps the target usable as an index: the default of 1 becomes 0 when there is only one
        // preset.
        m_ToWeather = Math.Clamp(m_ToWeather, 0, m_WeatherInfos.Count - 1);
        var from = m_WeatherInfos[m_CurrentWeather];
        var to = m_WeatherInfos[m_ToWeather];
        var w = m_WeathLevel;
        // Colour and intensity are kept in fields as well as written to the light, because
        // Lighting overwrites the light during a flash and needs them to restore it.
        m_SunColor = Color.Lerp(from.m_TimeDayColor.Evaluate(value), to.m_TimeDayColor.Evaluate(value), w);
        m_SunIntensity = GetWeightedValue(from.m_SunIntensity.Evaluate(value), to.m_SunIntensity.Evaluate(value));
        m_Sun!.intensity = m_SunIntensity;
        m_Sun.color = m_SunColor;
        RenderSettings.ambientSkyColor = Color.Lerp(from.m_AmbientSkyColor.Evaluate(value), to.m_AmbientSkyColor.Evaluate(value), w);
        // An on/off value cannot be blended, so the current weather's setting holds throughout the
        // change.
        Shader.SetGlobalFloat("_GlobleLighttEnable", from.m_LightmapColorSW ? 1f : 0f);
        Shader.SetGlobalFloat("_MainCityLight_GlobalF", GetWeightedValue(from.m_DayCurve.Evaluate(value), to.m_DayCurve.Evaluate(value)));
        Shader.SetGlobalFloat(_UseLightColor, m_MaterialsUseLightColor);
    }

    /// <summary>Lightning of the current weather: bursts of flashes separated by random pauses.</summary>
    public void Lighting()
    {
        if (!m_Sun.IsAlive() || !HasWeather(m_CurrentWeather) || m_WeatherInfos[m_CurrentWeather] is not { m_useLighting: true } info)
            return;
        var now = Time.time;
        // Inside a burst, the next flash comes once the last one has lasted its m_lightingLeft
        // plus a gap of 0.1 seconds.
        if (m_LightingCount > 0)
        {
            if (now - m_LightingListsTime >= m_lightingLeft + 0.1f)
            {
                Flash(info, now);
                m_LightingCount--;
            }
        }
        else if (now - m_LightingListsTime >= m_LightingNextTime + m_lightingLeft)
        {
            Flash(info, now);
            // The flash just fired opens the burst and is not counted: drawing 2 here gives three
            // flashes in all.
            m_LightingCount = Engine.Random.Range(info.m_LightingcontinuousMin, info.m_LightingcontinuousMax);
        }

        // While the flash is young the light keeps its colour. Afterwards a new duration is drawn
        // and the sun returns to what TimeSetSun last stored.
        if (now - m_LightingListsTime < m_lightingLeft)
            return;
        m_lightingLeft = Engine.Random.Range(info.m_LightingLifeMinTime, info.m_LightingLifeMaxTime);
        m_Sun!.intensity = m_SunIntensity;
        m_Sun.color = m_SunColor;
    }

    public void WeatherVariation()
    {
        if (!m_WeatherRun)
            return;
        // Clamping makes the last step land on exactly 1. Both the end test below and the rain's
        // setColor, which remembers its colour only at 1, compare for equality.
        m_WeathLevel = Mathf.Clamp01(m_WeathLevel + TransitionStep);
        if (m_RainEffect.IsAlive())
            m_RainEffect!.smooth(m_WeathLevel);
        // Has to precede WeatherVariationOver, which resets the progress and would leave the final
        // blend undrawn.
        TimeSetSun(m_TimeSmoothness);
        if (m_WeathLevel == 1f)
            WeatherVariationOver();
    }

    public void WeatherVariationOver()
    {
        m_WeathLevel = 0f;
        m_WeatherRun = false;
        m_CurrentWeather = m_ToWeather;
        if (m_RainEffect.IsAlive())
            m_RainEffect!.SetPos(m_CurrentWeather);
        // Cleared before it is run, so a callback may start another ToWeather with its own
        // callback without losing it.
        var callback = weatherCallback;
        weatherCallback = null;
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    public void WindVariation()
    {
        if (!m_WindRun)
            return;
        var next = m_WindController + TransitionStep;
        if (next > 1f)
        {
            m_WindController = 1f;
            // This resets the progress to 0 and makes the target the starting point, so the SetWin
            // below publishes the finished wind without a jump.
            WindVariationOver();
        }
        else
        {
            m_WindController = next;
            if (next == 1f)
                WindVariationOver();
        }

        SetWin();
    }

    public void WindVariationOver()
    {
        m_CurrentWind = m_ToWind;
        m_LastWindSize = m_SetWindPower;
        m_LastWindNoiseSize = m_SetWIndNoisSize;
        m_LastWindSpeed = m_SetWindSpeed;
        m_WindController = 0f;
        m_WindRun = false;
        // Comes after the current wind and the progress are updated, so the blend in SetWater
        // yields exactly the new wind's m_WindToWater.
        if (m_WaterContorller.IsAlive())
            SetWater();
    }

    /// <summary>Hands the sea the wind strength blended from the current to the target wind.</summary>
    public void SetWater()
    {
        if (!HasWind(m_CurrentWind) || !HasWind(m_ToWind) || !m_WaterContorller.IsAlive())
            return;
        m_WaterContorller!.UpdateData(GetWeightedValue(m_WindListInfo[m_CurrentWind].m_WindToWater, m_WindListInfo[m_ToWind].m_WindToWater, m_WindController));
    }

    /// <summary>One step of the water level's glide towards its target; it ends exactly on the target once it rounds to it.</summary>
    public void AutoWaterInfo()
    {
        if (!m_WaterState || !m_WaterContorller.IsAlive())
            return;
        var target = (float)m_WaterHeightToState;
        m_WaterHeight = Mathf.SmoothDamp(m_WaterHeight, target, ref m_waterhiehtSmooth, WaterSmoothTime, float.PositiveInfinity, Time.deltaTime);
        // SmoothDamp closes in ever more slowly, so a near hit ends the glide: 0.99996 rounds to 1
        // and stops, 0.99994 rounds to 0.9999 and goes on.
        if (MathF.Round(m_WaterHeight, 4, MidpointRounding.ToEven) == target)
        {
            m_WaterState = false;
            m_WaterHeight = target;
        }

        SetWaterinfo();
    }

    public float GetWeightedValue(float a, float b) => GetWeightedValue(a, b, m_WeathLevel);

    /// <summary>
    /// Linear blend without clamping: 2 and 4 at 0.25 give 2.5, and a weight outside 0 to 1
    /// overshoots.
    /// </summary>
    public float GetWeightedValue(float a, float b, float c) => a * (1f - c) + b * c;

    /// <summary>
    /// Maps newMin to 0 and newMax to 1, so 5 between 0 and 10 gives 0.5. The result is not
    /// clamped, and the bounds must differ.
    /// </summary>
    public float remap01(float inValue, float newMin, float newMax) => (inValue - newMin) / (newMax - newMin);

    protected override void Awake()
    {
        // A second system does not take over while the first is alive, though it still runs its
        // own Update.
        if (!instance.IsAlive())
            instance = this;
        if (!m_UseTimeToWeather)
            EditorGoTime(0f);
        CreateRainEffect();
        AutoWaterInfo();
        Set3DRainInit();
    }

    protected override void OnEnable() => SetShader();

    protected override void Update()
    {
        Lighting();
        WeatherVariation();
        WindVariation();
        // Before the 3D rain, so the rain planes follow the water height of this same frame.
        AutoWaterInfo();
        Set3DRainPos();
    }

    protected override void OnDestroy()
    {
        // Only the registered system clears the reference; destroying another one leaves it in
        // place.
        if (instance == this)
            instance = null;
    }

    private bool HasWeather(int index) => index >= 0 && index < m_WeatherInfos.Count;

    private bool HasWind(int index) => index >= 0 && index < m_WindListInfo.Count;

    private void Flash(WeatherInfo info, float now)
    {
        m_Sun!.color = info.m_LightingColor;
        m_Sun.intensity = info.m_LightingIntensity;
        // Drawn at each flash but used only when the burst is over.
        m_LightingNextTime = Engine.Random.Range(info.m_LightingIntervalTimeMin, info.m_LightingIntervalTimeMax);
        m_LightingListsTime = now;
    }

    private SceneObject SpawnAtCamera(SceneObject template)
    {
        // Callers must have checked that m_Camera is alive. The spawn rotation is in world space,
        // so the local reset below is what aligns the effect with the camera.
        var spawned = Instantiate(template, m_Camera!.transform.position, Quaternion.Identity, m_Camera.transform);
        spawned.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return spawned;
    }

    private void AttachToCamera(Transform effect)
    {
        effect.SetParent(m_Camera!.transform);
        effect.localPosition = Vector3.Zero;
    }

    private void PlaceRain3D()
    {
        if (!m_Camera.IsAlive() || !m_WaterContorller.IsAlive())
            return;
        var camera = m_Camera!.transform;
        // The shift grows with the camera's height above the water: 10 units up gives 7.07.
        var d = (camera.position.Y - m_WaterContorller!.transform.position.Y) * 0.707f;
        var forward = camera.forward;
        // Ceiling turns a positive forward component into 1 and one between -1 and 0 into 0, so
        // each axis shifts by the full distance or not at all.
        m_Rain3D!.transform.position = new Vector3(camera.position.X + d * MathF.Ceiling(forward.X), 0f, camera.position.Z + d * MathF.Ceiling(forward.Z));
        // A quarter turn about the X axis, set in world space so that a tilted parent does not
        // carry over to the planes.
        var flat = Quaternion.Normalize(new Quaternion(1f, 0f, 0f, 1f));
        m_Rain3DPlane!.transform.rotation = flat;
        m_Rain3DPlane01!.transform.rotation = flat;
    }

    private void ApplyRain3DQuality()
    {
        var quality = (int)WeatherQuality.Current;
        if (quality == lastQualityLevel)
            return;
        // The particle limit travels as a float in Y and is cast back to a whole number below.
        var budget = QualitySetRateAndMaxPartFactory();
        ChangeEmissionRate(m_Rain3DPlane!, budget.X);
        ChangeEmissionRate(m_Rain3DPlane01!, budget.X);
        rainPlaneMain.maxParticles = (int)budget.Y;
        rainPlane01Main.maxParticles = (int)budget.Y;
        lastQualityLevel = quality;
    }

    private void ApplyRain3DLevel(int level)
    {
        // Heavy rain shares the light rain's tilt; only the thunderstorm leans further.
        var (speed, rotation) = level >= 3 ? (m_Rain3DSpeed.X, m_Rain3DLeve23Rotate)
            : level == 2 ? (m_Rain3DSpeed.Y, m_Rain3DLeve1Rotate)
            : (m_Rain3DSpeed.Z, m_Rain3DLeve1Rotate);
        rainPlaneMain.simulationSpeed = speed;
        rainPlane01Main.simulationSpeed = speed;
        m_Rain3D!.transform.localEulerAngles = rotation;
    }

    private void ApplyRain3DWaterHeight()
    {
        if (!m_ToWaterHeightTransform.IsAlive())
            return;
        var y = m_ToWaterHeightTransform!.position.Y;
        if (y == lastWaterPos)
            return;
        // 0 at low water and 1 at high water, so -3.79 with the default bounds gives 0.5. The two
        // bounds must differ.
        var f = Mathf.Clamp01((y - m_waterLowPos) / (m_waterHeightPos - m_waterLowPos));
        var planeHeight = new Vector3(0f, m_Rain3DValueHeight.X + (m_Rain3DValueLow.X - m_Rain3DValueHeight.X) * f, 0f);
        m_Rain3DPlane!.transform.localPosition = planeHeight;
        m_Rain3DPlane01!.transform.localPosition = planeHeight;
        var offset = m_Rain3DValueHeight.Y + (m_Rain3DValueLow.Y - m_Rain3DValueHeight.Y) * f;
        foreach (var material in new[] { m_Rain3DMat01!, m_Rain3DMat02!, m_Rain3DMat03! })
            material.SetFloat("_HeightTex_Offset", offset);
        lastWaterPos = y;
    }
}
