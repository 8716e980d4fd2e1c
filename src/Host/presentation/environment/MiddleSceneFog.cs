using Engine;
using MavScript;

/// <summary>
/// Cross-fades a fog's cloud mask from one level's mask texture to the next over one second, or switches the fog to the
/// main-city mode. Holds the handles of the masks its material shows and gives each back once no slot shows it.
/// </summary>
public class MiddleSceneFog : Behaviour
{
    private const string MaskPathPrefix = "Assets/GameAsset/Scene/MiddleSceneFogTextures/Colud_MaskMap_";
    private const string MaskPathSuffix = "_mipmap.png";

    private static readonly int ControlTex = Shader.PropertyToID("_ControlTex");
    private static readonly int ControlTexBlend = Shader.PropertyToID("_ControlTexBlend");
    private static readonly int Map1Map2Blend = Shader.PropertyToID("_Map1Map2Blend");
    private static readonly int ControlTexChannelIdx = Shader.PropertyToID("_ControlTexChannelIdx");

    public MeshRenderer? m_Fog;
    public Material? m_Material;

    /// <summary>Whether a cross-fade runs.</summary>
    public bool m_isRuntime;
    public float m_blend;
    public Action? m_callBack;
    public int m_currlevel;

    /// <summary>The mask being faded in.</summary>
    public Texture? m_currentLevelTextures;

    private int controlHandle = -1;
    private int blendHandle = -1;

    public static string MaskPath(int level) => MaskPathPrefix + level + MaskPathSuffix;

    protected override void OnEnable()
    {
        if (m_Fog is null)
        {
            Log.Error("m_Fog is null");
            return;
        }

        m_Material ??= m_Fog.sharedMaterial;
    }

    protected override void OnDestroy()
    {
        Release(blendHandle);
        if (controlHandle != blendHandle)
            Release(controlHandle);
        controlHandle = blendHandle = -1;
    }

    /// <summary>Starts the fade to the mask of <paramref name="level"/>; <paramref name="cb"/> runs when it ends, in place of any pending one.</summary>
    public void SetLevel(int level, Action? cb)
    {
        if (m_Material is null)
            return;
        m_blend = 0f;
        m_currlevel = level;
        m_Material.DisableKeyword("_MAINCITY");
        LoadTexture(MaskPath(level), level);
        m_callBack = cb;
    }

    public void SetMainCityFog(int level)
    {
        m_blend = 0f;
        m_Material?.EnableKeyword("_MAINCITY");
        m_Material?.SetFloat(ControlTexChannelIdx, level);
    }

    /// <summary>Loads a mask now and starts fading it in; a change still pending is taken over by the new mask.</summary>
    public void LoadTexture(string path, int level) => GameLauncher.AssetManager?.LoadSync<Texture2D>(path, OnMaskLoaded);

    private void OnMaskLoaded(EngineObject? asset, int handle)
    {
        if (blendHandle != controlHandle)
            Release(blendHandle);
        blendHandle = handle;
        m_currentLevelTextures = asset as Texture;
        m_Material?.SetTexture(ControlTexBlend, m_currentLevelTextures);
        m_isRuntime = true;
    }

    protected override void Update()
    {
        if (!m_isRuntime)
            return;
        m_blend += Time.deltaTime;
        if (m_blend >= 1f)
        {
            m_blend = 1f;
            SetLevelOver();
            return;
        }

        setMat();
    }

    public void setMat() => m_Material?.SetFloat(Map1Map2Blend, m_blend);

    /// <summary>Ends the fade: a level other than 0 makes the new mask the shown one; then the pending callback runs once.</summary>
    public void SetLevelOver()
    {
        m_isRuntime = false;
        if (m_currlevel != 0)
        {
            m_Material?.SetTexture(ControlTex, m_currentLevelTextures);
            m_Material?.SetFloat(Map1Map2Blend, 0f);
            if (controlHandle != blendHandle)
                Release(controlHandle);
            controlHandle = blendHandle;
        }

        var callback = m_callBack;
        m_callBack = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private static void Release(int handle)
    {
        if (handle > 0)
            GameLauncher.AssetManager?.UnLoadGUid(handle);
    }
}
