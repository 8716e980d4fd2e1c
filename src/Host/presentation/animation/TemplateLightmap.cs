using System.Numerics;
using Engine;

namespace RenderTools.TemplateLightmap;

/// <summary>
/// Merges a template's own baked lightmaps into the scene's lightmap table when the template is instantiated (and again
/// on each scene load), points its renderers at their slots and restores its lights' baking state. Counts shared by all
/// templates free a slot when the last template using its lightmaps is destroyed; each component counts its lightmaps
/// once however many scene loads it sees.
/// </summary>
public sealed partial class TemplateLightmap : Behaviour
{
    /// <summary>One renderer of the template: the template lightmap it samples and where in it.</summary>
    public struct RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;

        /// <summary>Scale x, scale y, offset x, offset y.</summary>
        public Vector4 lightmapOffsetScale;
    }

    /// <summary>One light of the template and how it was baked (the engine's bake type and mixed lighting mode, 0 indirect only).</summary>
    public struct LightInfo
    {
        public Light? light;
        public int lightmapBaketype;
        public int mixedLightingMode;
    }

    /// <summary>How many merges of each lightmap set are still counted, over all templates.</summary>
    public static readonly Dictionary<CustomLightmapData, int> S_LightmapDataRefenceCount = new();

    public CustomLightmapData[]? m_TemplateLightMapData;
    public RendererInfo[]? m_RendererInfo;
    public LightInfo[]? m_LightInfo;

    private bool counted;

    private CustomLightmapData[] templateMaps => m_TemplateLightMapData ?? [];

    protected override void Awake() => Init();

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy() => ReleaseLightmaps();

    /// <summary>Merges again into the new scene's table; a template whose own scene went away with the load stays out of it.</summary>
    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (sceneObject.scene is { isLoaded: true })
            Init();
    }

    public static void Clear() => S_LightmapDataRefenceCount.Clear();

    public void Init()
    {
        if (m_RendererInfo is not { Length: > 0 })
            return;
        var table = LightmapSettings.lightmaps.ToList();
        var offsetIndex = new int[templateMaps.Length];
        int colours = 0, directions = 0;
        for (var i = 0; i < templateMaps.Length; i++)
        {
            offsetIndex[i] = Merge(table, templateMaps[i]);
            colours += templateMaps[i].LightmapColor is null ? 0 : 1;
            directions += templateMaps[i].LightmapDir is null ? 0 : 1;
        }
        CountOnce();
        LightmapSettings.lightmapsMode = directions > 0 && colours == directions ? LightmapsMode.CombinedDirectional : LightmapsMode.NonDirectional;
        ApplyRendererInfo(m_RendererInfo, offsetIndex, m_LightInfo);
        LightmapSettings.lightmaps = table.ToArray();
    }

    /// <summary>The slot of an equal entry, else of the first empty one (filled with the record), else a new last slot.</summary>
    private static int Merge(List<LightmapData> table, CustomLightmapData record)
    {
        int equal = -1, empty = -1;
        for (var slot = table.Count - 1; slot >= 0; slot--)
        {
            if (record.IsEqual(table[slot]))
                equal = slot;
            if (new CustomLightmapData(table[slot]).isEmpty)
                empty = slot;
        }
        if (equal >= 0)
            return equal;
        if (empty >= 0)
        {
            table[empty] = record.GetLightmapData();
            return empty;
        }
        table.Add(record.GetLightmapData());
        return table.Count - 1;
    }

    private void CountOnce()
    {
        if (counted)
            return;
        counted = true;
        foreach (var record in templateMaps)
            S_LightmapDataRefenceCount[record] = S_LightmapDataRefenceCount.GetValueOrDefault(record) + 1;
    }

    /// <summary>Restores the lights' baking state and points each renderer at its scene slot; a renderer naming no template lightmap is left as it is.</summary>
    public static void ApplyRendererInfo(RendererInfo[]? infos, int[]? offsetIndex, LightInfo[]? lights)
    {
        if (infos is null || offsetIndex is null)
            return;
        var anyMixed = false;
        foreach (var info in lights ?? [])
        {
            if (!info.light.IsAlive())
                continue;
            info.light!.bakingOutput = new LightBakingOutput
            {
                probeOcclusionLightIndex = 0,
                occlusionMaskChannel = 0,
                lightmapBakeType = (LightmapBakeType)info.lightmapBaketype,
                mixedLightingMode = (MixedLightingMode)info.mixedLightingMode,
                isBaked = true,
            };
            anyMixed |= info.mixedLightingMode != 0;
        }
        foreach (var info in infos)
        {
            if (!info.renderer.IsAlive())
                continue;
            if (info.lightmapIndex < 0 || info.lightmapIndex >= offsetIndex.Length)
            {
                Log.Warning($"renderer {info.renderer!.name} names lightmap {info.lightmapIndex} of a template with {offsetIndex.Length}; left as it is");
                continue;
            }
            info.renderer!.lightmapIndex = offsetIndex[info.lightmapIndex];
            info.renderer.lightmapScaleOffset = info.lightmapOffsetScale;
            if (Application.isPlaying && anyMixed)
                info.renderer.shadowCastingMode = ShadowCastingMode.Off;
        }
    }

    public (int, Vector4) GetRenderInfo(Renderer renderer)
    {
        foreach (var info in m_RendererInfo ?? [])
        {
            if (ReferenceEquals(info.renderer, renderer))
                return (info.lightmapIndex, info.lightmapOffsetScale);
        }
        return (-1, Vector4.Zero);
    }

    public LightmapData? GetLightmapData(int index) =>
        index >= 0 && index < templateMaps.Length ? templateMaps[index].GetLightmapData() : null;

    /// <summary>Lowers this component's counts; lightmaps no template counts any more leave their slots empty for later merges.</summary>
    private void ReleaseLightmaps()
    {
        if (!counted)
            return;
        counted = false;
        var table = LightmapSettings.lightmaps;
        foreach (var record in templateMaps)
        {
            if (!S_LightmapDataRefenceCount.TryGetValue(record, out var count))
                continue;
            if (count - 1 > 0)
            {
                S_LightmapDataRefenceCount[record] = count - 1;
                continue;
            }
            S_LightmapDataRefenceCount.Remove(record);
            for (var slot = 0; slot < table.Length; slot++)
            {
                if (record.IsEqual(table[slot]))
                    table[slot] = new LightmapData();
            }
        }
        LightmapSettings.lightmaps = table;
    }
}
