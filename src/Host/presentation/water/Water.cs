using System.Numerics;
using Engine;
using WaterSystem.Data;

namespace WaterSystem;

/// <summary>
/// The sea. Prepares what the water shader displaces and shades the surface with (a Gerstner wave set, the colour ramp,
/// the reflection mode, the depth map, the scroll speed) and draws the water meshes for every eligible camera just
/// before it renders. The wave set is recomputed only when asked: on enable, on a wind change, from a timeline clip.
/// </summary>
public class Water : Behaviour
{
    /// <summary>The most waves the shader's wave array holds.</summary>
    public const int MaxWaves = 10;

    private const string ResourcesMissing = "water system resources is null";
    private const float DrawDrop = -0.25f;
    private const float FlowDistance = 10f;
    private const float DepthCameraHeight = 4f;
    private const float DepthCameraSize = 250f;
    private const int DepthCameraLayer = 10;
    private const int RampWidth = 128;

    private static readonly int CameraRoll = Shader.PropertyToID("_CameraRoll");
    private static readonly int InvViewProjection = Shader.PropertyToID("_InvViewProjection");
    private static readonly int WaterDepthMap = Shader.PropertyToID("_WaterDepthMap");
    private static readonly int DepthCamParams = Shader.PropertyToID("_TarselWater_DepthCamParams");
    private static readonly int AbsorptionScatteringRamp = Shader.PropertyToID("_AbsorptionScatteringRamp");
    private static readonly int CubemapTexture = Shader.PropertyToID("_CubemapTexture");
    private static readonly int MaxDepth = Shader.PropertyToID("_MaxDepth");
    private static readonly int WaveHeight = Shader.PropertyToID("_WaveHeight");
    private static readonly int MaxWaveHeight = Shader.PropertyToID("_MaxWaveHeight");
    private static readonly int WindSpeed = Shader.PropertyToID("_WindSpeed");
    private static readonly int WaveCount = Shader.PropertyToID("_WaveCount");
    private static readonly int WaveData = Shader.PropertyToID("waveData");
    private static readonly int WaterMove = Shader.PropertyToID("_WaterMove");

    private static Water? _instance;

    public Rendering.PlanarReflections? _planarReflections;
    public bool m_IsTimelineTarck;
    public bool computeOverride;
    public bool _useComputeBuffer;
    public RenderTexture? _depthTex;
    public Texture? bakedDepthTex;
    public Camera? _depthCam;
    public bool isBakeWaterRamp;
    public Texture? _bakedRampTexture;
    public Texture2D? _rampTexture;
    public Wave[] _waves = [];
    public float _maxWaveHeight;
    public float _waveHeight;
    public WaterSettingsData? settingsData;

    /// <summary>The calm surface preset.</summary>
    public WaterSurfaceData? surfaceData;

    /// <summary>The rough surface preset that the wind blends towards; optional.</summary>
    public WaterSurfaceData? surfaceData_P1;
    public WaterResources? resources;

    /// <summary>The scroll speed sent to both materials.</summary>
    public Vector2 _WaterMove;

    /// <summary>How many level-of-detail rings are drawn; below 0 all.</summary>
    public int meshLodDis = -1;

    /// <summary>The meshes follow the camera in x and z.</summary>
    public bool flowCamera = true;

    /// <summary>The blend between <see cref="surfaceData"/> (0) and <see cref="surfaceData_P1"/> (1).</summary>
    public float _WaterController;
    public float m_Data_WaterMaxVisibility = 40f;
    public float m_Data_WinSpeed = 1f;
    public Material? curSelectMat;
    public float old;

    /// <summary>The last timeline record applied.</summary>
    public WaterTimeLineData timelinedata = new();
    public Wave[] timeline_waves = [];

    /// <summary>World y of the water when the timeline set was applied.</summary>
    public float height;

    /// <summary>Average amplitude of the timeline set.</summary>
    public float waveheight;

    /// <summary>The scene's sea, looked up among the scene's objects while none is known.</summary>
    public static Water? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive())
                _instance = SceneObject.FindFirstObjectOfType<Water>();
            return _instance;
        }
    }

    /// <summary>A fresh run of the engine: the last run's sea is no longer the scene's.</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void OnEnable()
    {
        curSelectMat = settingsData?.waterMat;
        _useComputeBuffer = false;
        Init();
        RenderPipeline.beginCameraRendering += BeginCameraRendering;
        if (resources is null)
            Log.Error(ResourcesMissing);
    }

    protected override void OnDisable() => Cleanup();

    protected override void OnApplicationQuit() => GerstnerWavesJobs.Cleanup();

    /// <summary>Publishes the waves and the colour ramp and sets up the planar reflection component of this object.</summary>
    public void Init()
    {
        SetWaves();
        if (isBakeWaterRamp)
            Shader.SetGlobalTexture(AbsorptionScatteringRamp, _bakedRampTexture);
        else
            GenerateColorRamp();
        if (bakedDepthTex is not null)
            Shader.SetGlobalTexture(WaterDepthMap, bakedDepthTex);
        SetupPlanarReflections();
        if (resources is null)
            Log.Error(ResourcesMissing);
    }

    private void SetupPlanarReflections()
    {
        if (settingsData is null)
            return;
        _planarReflections ??= GetComponent<Rendering.PlanarReflections>() ?? sceneObject.AddComponent<Rendering.PlanarReflections>();
        _planarReflections.m_settings = settingsData.planarSettings;
        _planarReflections.enabled = settingsData.refType == ReflectionType.PlanarReflection;
    }

    /// <summary>Blends the two presets by <paramref name="value"/> (the wind) and publishes the result.</summary>
    public void UpdateData(float value)
    {
        _WaterController = value;
        SetWaves();
    }

    public void SetWaves()
    {
        if (settingsData is null || surfaceData is null)
            return;
        SetWaterMove(new Vector4(_WaterMove.X, _WaterMove.Y, 0f, 0f));
        Shader.SetGlobalFloat(MaxDepth, m_Data_WaterMaxVisibility);
        SetReflectionKeywords(settingsData);
        SetMaterialKeyword(settingsData.waterMat, "_STATIC_SHADER", surfaceData._isStaticWater);
        SetMaterialKeyword(settingsData.waterMat2, "_STATIC_SHADER", surfaceData._isStaticWater);
        if (surfaceData._isStaticWater)
            return;
        SetupWaves(surfaceData._customWaves);
        _maxWaveHeight = AverageAmplitude(_waves);
        _waveHeight = transform.position.Y;
        Shader.SetGlobalFloat(WaveHeight, _waveHeight);
        Shader.SetGlobalFloat(MaxWaveHeight, _maxWaveHeight);
        Shader.SetGlobalFloat(WindSpeed, m_Data_WinSpeed);
        Shader.SetGlobalInt(WaveCount, _waves.Length);
        PublishWaves(_waves);
    }

    /// <summary>Applies a timeline clip's water look: its own generated wave set, depth, wind and scroll speed.</summary>
    public void TimeLineInfos(WaterTimeLineData data)
    {
        timelinedata.CopyFrom(data);
        if (surfaceData is null || surfaceData._customWaves)
            return;
        timeline_waves = Limited(GenerateWaves(surfaceData.randomSeed, surfaceData._basicWaveSettings.numWaves,
            data.m_AvgSwellHeight, data.m_WinDirection, data.m_AvgWavelength));
        waveheight = AverageAmplitude(timeline_waves);
        height = transform.position.Y;
        Shader.SetGlobalFloat(WaveHeight, height);
        Shader.SetGlobalFloat(MaxWaveHeight, waveheight);
        Shader.SetGlobalFloat(MaxDepth, data.m_VisualSettings);
        Shader.SetGlobalFloat(WindSpeed, data.m_WinSpeed);
        SetWaterMove(new Vector4(data.m_WaterSpeed.X, data.m_WaterSpeed.Y, 0f, 0f));
        Shader.SetGlobalInt(WaveCount, data.m_WaveCount);
        PublishWaves(timeline_waves);
    }

    /// <summary>The scroll speed of the main material only.</summary>
    public void SetWaterSpeed(Vector2 speed) => settingsData?.waterMat?.SetVector(WaterMove, new Vector4(speed.X, speed.Y, 0f, 0f));

    /// <summary>Moves the sea to world height <paramref name="y"/>, keeping x and z.</summary>
    public void SetWaterHeight(float y)
    {
        var position = transform.position;
        transform.position = position with { Y = y };
    }

    /// <summary>Draws the main material for 1, the alternative one for any other index.</summary>
    public void SwitchMat(int index) => curSelectMat = index == 1 ? settingsData?.waterMat : settingsData?.waterMat2;

    /// <summary>Switches the wave normals of this object's renderer's shared material.</summary>
    public void FragWaveNormals(bool toggle) => SetMaterialKeyword(GetComponent<Renderer>()?.sharedMaterial, "GERSTNER_WAVES", toggle);

    public static float GetWeightedValue(float a, float b, float t) => a * (1f - t) + b * t;

    /// <summary>Renders, once, the depth of layer 10 below the water from straight above into "_WaterDepthMap".</summary>
    public void CaptureDepthMap()
    {
        var camera = _depthCam ??= CreateDepthCamera();
        var eye = transform.position + Vector3.UnitY * DepthCameraHeight;
        camera.transform.SetPositionAndRotation(eye, Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        camera.orthographic = true;
        camera.orthographicSize = DepthCameraSize;
        camera.nearClipPlane = 0.01f;
        camera.farClipPlane = (surfaceData?._waterMaxVisibility ?? 40f) + DepthCameraHeight;
        camera.allowHDR = false;
        camera.allowMSAA = false;
        camera.cullingMask = 1 << DepthCameraLayer;
        _depthTex ??= new RenderTexture(new RenderTextureDescriptor(1024, 1024, RenderTextureFormat.Depth, 24))
        {
            name = "WaterDepthMap",
            wrapMode = TextureWrapMode.Clamp,
        };
        camera.targetTexture = _depthTex;
        camera.Render();
        Shader.SetGlobalTexture(WaterDepthMap, _depthTex);
        Shader.SetGlobalVector(DepthCamParams, new Vector4(eye.Y, DepthCameraSize, 0f, 0f));
        camera.enabled = false;
        camera.targetTexture = null;
    }

    private static Camera CreateDepthCamera()
    {
        var holder = new SceneObject("depthCamera", typeof(Camera)) { hideFlags = HideFlags.HideAndDontSave };
        var camera = holder.GetComponent<Camera>()!;
        var data = camera.GetPipelineData();
        data.renderShadows = false;
        data.requiresDepthTexture = false;
        data.requiresColorTexture = false;
        return camera;
    }

    /// <summary>The wave set of the surface preset: the custom list (blended with the second preset), or one generated from the basic settings.</summary>
    private void SetupWaves(bool custom)
    {
        var surface = surfaceData!;
        if (!custom)
        {
            var basic = surface._basicWaveSettings;
            _waves = Limited(GenerateWaves(surface.randomSeed, basic.numWaves, basic.amplitude, basic.direction, basic.wavelength));
            return;
        }

        var waves = surface._waves.ToArray();
        if (surfaceData_P1 is { } second)
        {
            // A second preset with fewer waves blends the ones both have; the rest stay as the first preset has them.
            var common = Math.Min(waves.Length, second._waves.Count);
            for (var i = 0; i < common; i++)
                waves[i] = Blend(waves[i], second._waves[i], _WaterController);
        }

        _waves = Limited(waves);
    }

    private static Wave Blend(Wave a, Wave b, float t) => new(
        GetWeightedValue(a.amplitude, b.amplitude, t),
        GetWeightedValue(a.direction, b.direction, t),
        GetWeightedValue(a.wavelength, b.wavelength, t),
        GetWeightedValue(a.origin.X, b.origin.X, t),
        GetWeightedValue(a.origin.Y, b.origin.Y, t),
        false);

    /// <summary>
    /// Waves drawn around the averages from a generator seeded with <paramref name="seed"/>, reseeded after each wave; the
    /// shared generator's state is put back, so the same seed always gives the same set and other users are not disturbed.
    /// </summary>
    internal static Wave[] GenerateWaves(int seed, int count, float amplitude, float direction, float wavelength)
    {
        var saved = Engine.Random.state;
        Engine.Random.InitState(seed);
        var waves = new Wave[Math.Max(0, count)];
        for (var i = 0; i < waves.Length; i++)
        {
            var p = 0.5f + Mathf.Clamp01((float)i / waves.Length);
            var amp = amplitude * p * Engine.Random.Range(0.8f, 1.2f);
            var dir = direction + Engine.Random.Range(-90f, 90f);
            var length = wavelength * p * Engine.Random.Range(0.6f, 1.4f);
            waves[i] = new Wave(amp, dir, length, 0f, 0f, false);
            Engine.Random.InitState(seed + i + 1);
        }

        Engine.Random.state = saved;
        return waves;
    }

    /// <summary>The first <see cref="MaxWaves"/> of a set, with a warning when there were more: the shader holds no more.</summary>
    private static Wave[] Limited(Wave[] waves)
    {
        if (waves.Length <= MaxWaves)
            return waves;
        Log.Warning($"water wave set of {waves.Length} waves: only the first {MaxWaves} are used");
        return waves[..MaxWaves];
    }

    private static float AverageAmplitude(Wave[] waves) => waves.Length == 0 ? 0f : waves.Sum(wave => wave.amplitude) / waves.Length;

    private static void PublishWaves(Wave[] waves)
    {
        Shader.DisableKeyword("USE_STRUCTURED_BUFFER");
        Shader.SetGlobalVectorArray(WaveData, GetWaveData(waves));
    }

    /// <summary>Entry i is (amplitude, direction, wavelength, omni) of wave i, entry i + 10 its origin.</summary>
    internal static Vector4[] GetWaveData(Wave[] waves)
    {
        var data = new Vector4[2 * MaxWaves];
        for (var i = 0; i < Math.Min(waves.Length, MaxWaves); i++)
        {
            var wave = waves[i];
            data[i] = new Vector4(wave.amplitude, wave.direction, wave.wavelength, wave.onmiDir);
            data[i + MaxWaves] = new Vector4(wave.origin.X, wave.origin.Y, 0f, 0f);
        }

        return data;
    }

    private void SetWaterMove(Vector4 move)
    {
        settingsData?.waterMat?.SetVector(WaterMove, move);
        settingsData?.waterMat2?.SetVector(WaterMove, move);
    }

    private static void SetMaterialKeyword(Material? material, string keyword, bool on)
    {
        if (on)
            material?.EnableKeyword(keyword);
        else
            material?.DisableKeyword(keyword);
    }

    /// <summary>Exactly one reflection keyword on; an unknown mode is reported and leaves the keywords as they are.</summary>
    private static void SetReflectionKeywords(WaterSettingsData settings)
    {
        var keyword = settings.refType switch
        {
            ReflectionType.Cubemap => "_REFLECTION_CUBEMAP",
            ReflectionType.ReflectionProbe => "_REFLECTION_PROBES",
            ReflectionType.PlanarReflection => "_REFLECTION_PLANARREFLECTION",
            _ => null,
        };
        if (keyword is null)
        {
            Log.Error($"water reflection type {(int)settings.refType} is unknown");
            return;
        }

        foreach (var each in new[] { "_REFLECTION_CUBEMAP", "_REFLECTION_PROBES", "_REFLECTION_PLANARREFLECTION" })
        {
            if (each == keyword)
                Shader.EnableKeyword(each);
            else
                Shader.DisableKeyword(each);
        }

        if (settings.refType == ReflectionType.Cubemap)
            Shader.SetGlobalTexture(CubemapTexture, settings.cubemapRefType);
    }

    private void GenerateColorRamp()
    {
        _rampTexture ??= new Texture2D(RampWidth, 4, TextureFormat.RGBA32, false) { name = "_Runtime_WaterRamp" };
        DoGenerateColorRamp();
    }

    /// <summary>Row 0 the absorption gradient, rows 1 and 2 black, row 3 the scattering gradient.</summary>
    private void DoGenerateColorRamp()
    {
        var ramp = _rampTexture!;
        ramp.wrapMode = TextureWrapMode.Clamp;
        var pixels = new Color[RampWidth * 4];
        Array.Fill(pixels, Color.black);
        for (var i = 0; i < RampWidth; i++)
        {
            var t = (float)i / RampWidth;
            pixels[i] = surfaceData?._absorptionRamp.Evaluate(t) ?? Color.black;
            pixels[3 * RampWidth + i] = surfaceData?._scatterRamp.Evaluate(t) ?? Color.black;
        }

        ramp.SetPixels(pixels);
        ramp.Apply();
        Shader.SetGlobalTexture(AbsorptionScatteringRamp, ramp);
    }

    internal void BeginCameraRendering(RenderContext context, Camera camera)
    {
        if (curSelectMat is null || !DrawsFor(camera))
            return;
        Shader.SetGlobalFloat(CameraRoll, camera.transform.localEulerAngles.Z);
        var viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;
        Shader.SetGlobalMatrix(InvViewProjection, Matrix4x4.Invert(viewProjection, out var inverse) ? inverse : Matrix4x4.Identity);
        var offset = Vector3.Zero;
        if (flowCamera)
        {
            var ahead = camera.transform.position + camera.transform.forward * FlowDistance;
            offset = new Vector3(ahead.X, 0f, ahead.Z);
        }

        var placement = MatrixEx.TRS(transform.position + offset + new Vector3(0f, DrawDrop, 0f), Quaternion.Identity, transform.localScale);
        if (surfaceData?._isStaticWater == true)
        {
            Draw(resources?.defaultWaterMesh, placement, camera);
            return;
        }

        BlendPresetLook();
        DrawLodRings(placement, camera);
    }

    /// <summary>Scene-view cameras always; preview cameras never; others by their view type, the scene's or none.</summary>
    private static bool DrawsFor(Camera camera) => camera.cameraType switch
    {
        CameraType.SceneView => true,
        CameraType.Preview => false,
        _ => camera.GetPipelineData().viewType is (int)CameraViewType.SCENE or (int)CameraViewType.UNKNOW,
    };

    /// <summary>The visibility and wind of the presets' blend, picked up by the next <see cref="SetWaves"/>.</summary>
    private void BlendPresetLook()
    {
        if (surfaceData is null || surfaceData_P1 is not { } second)
            return;
        m_Data_WaterMaxVisibility = GetWeightedValue(surfaceData._waterMaxVisibility, second._waterMaxVisibility, _WaterController);
        m_Data_WinSpeed = GetWeightedValue(surfaceData._windSpeed, second._windSpeed, _WaterController);
    }

    private void DrawLodRings(Matrix4x4 placement, Camera camera)
    {
        var rings = resources?.waterLodMeshes ?? [];
        var count = meshLodDis < 0 ? rings.Length : Math.Min(meshLodDis, rings.Length);
        for (var i = 0; i < count; i++)
        {
            foreach (var mesh in rings[i]?.meshes ?? [])
                Draw(mesh, placement, camera);
        }
    }

    private void Draw(Mesh? mesh, Matrix4x4 placement, Camera camera)
    {
        if (mesh is null)
            return;
        Graphics.DrawMesh(mesh, placement, curSelectMat!, sceneObject.layer, camera, 0, null, castShadows: false);
    }

    private void Cleanup()
    {
        RenderPipeline.beginCameraRendering -= BeginCameraRendering;
        if (_depthCam is not null)
        {
            _depthCam.targetTexture = null;
            SafeDestroyUtils.SafeDestroy(_depthCam.sceneObject);
            _depthCam = null;
        }

        SafeDestroyUtils.SafeDestroy(_depthTex);
        _depthTex = null;
        if (isBakeWaterRamp)
            return;
        SafeDestroyUtils.SafeDestroy(_rampTexture);
        _rampTexture = null;
    }
}
