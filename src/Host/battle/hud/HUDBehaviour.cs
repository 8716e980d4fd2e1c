using Engine;

namespace Vey.HUD;

/// <summary>
/// The battle HUD as a component of the battle scene, next to its <see cref="AtlasManager"/> and <see cref="HUDAnimation"/>:
/// builds the atlas and the HP-bar and floating-word contexts on <see cref="Init"/>, runs them once per frame and offers
/// the operations that drive them. Until <see cref="Init"/> (and after <see cref="Release"/>) every operation logs a
/// warning and does nothing.
/// </summary>
public class HUDBehaviour : Behaviour
{
    public const string BattleCameraName = "BattleCamera";
    public const string GUICameraName = "GUICamera";

    public HpContext? m_hpContext;
    public JumpWorldContext? m_jpContext;
    public AtlasContext? m_atlasContext;
    public static Camera? s_HUDCamera;
    public static Camera? s_HUDUICamera;
    public bool isDebug;
    public Transform? target;
    public Dictionary<int, HUDJumpWorld> m_jumpWorldDic = new();

    /// <summary>The entity ids of <see cref="m_jumpWorldDic"/> in the order their records were made.</summary>
    public List<int> m_jumpWorldKeys = new();
    public bool m_IsInit;

    public HpContext? HPContext => m_hpContext;

    /// <summary>The battle camera, found by name while the cache is empty or its camera destroyed; the error repeats on every miss.</summary>
    public static Camera? GetHUDMainCamera() => Lookup(ref s_HUDCamera, BattleCameraName, "not find main_cam in scene");

    public static Camera? GetHUDUICamera() => Lookup(ref s_HUDUICamera, GUICameraName, "not find cameraUI in scene");

    /// <summary>Builds the atlas and both contexts; ignored while the HUD is built, since the atlas's names are registered then.</summary>
    public void Init()
    {
        if (m_IsInit)
        {
            Log.Warning("HUD: Init while the HUD is built is ignored; Release it first");
            return;
        }
        var manager = GetComponent<AtlasManager>();
        var animation = GetComponent<HUDAnimation>();
        if (manager is null || animation is null)
        {
            Log.Error($"HUD: {sceneObject.name} needs an AtlasManager and a HUDAnimation next to the HUD");
            return;
        }
        m_atlasContext = new AtlasContext();
        m_atlasContext.Init(manager, animation);
        m_hpContext = new HpContext();
        m_hpContext.Init(m_atlasContext);
        m_jpContext = new JumpWorldContext();
        m_jpContext.Init(m_atlasContext);
        m_IsInit = true;
    }

    /// <summary>A hidden HP bar for the entity; returns the entity id.</summary>
    public int CreateHpTitle(HUDHpType type, int entityId, float offsetY, Transform? target)
    {
        if (Built(nameof(CreateHpTitle)))
            m_hpContext!.CreateHpTitle(type, entityId, offsetY, target);
        return entityId;
    }

    public void ShowHpTitle(int titleId, bool show)
    {
        if (Built(nameof(ShowHpTitle)))
            m_hpContext!.ShowHpTitle(titleId, show);
    }

    public void SetHpRate(int titleId, float rate)
    {
        if (Built(nameof(SetHpRate)))
            m_hpContext!.SetHpRate(titleId, rate);
    }

    /// <summary>The HP bars by entity id; an empty map before <see cref="Init"/>.</summary>
    public OrderedDictionary<int, HUDTitle> GetHpTitles() => Built(nameof(GetHpTitles)) ? m_hpContext!.GetTitles() : new OrderedDictionary<int, HUDTitle>();

    /// <summary>A floating number or word above the target, through the entity's record (made on its first item).</summary>
    public void ShowJumpWorld(int entityId, JumpWorldType kind, Transform? target, int number, float offsetY)
    {
        if (!Built(nameof(ShowJumpWorld)))
            return;
        if (!m_jumpWorldDic.TryGetValue(entityId, out var record))
        {
            record = new HUDJumpWorld(m_jpContext!, entityId);
            m_jumpWorldDic.Add(entityId, record);
            m_jumpWorldKeys.Add(entityId);
        }
        record.TryShowJumpWorld(kind, target, number, offsetY);
    }

    public void UpdateJumpWorld()
    {
        foreach (var entityId in m_jumpWorldKeys)
            m_jumpWorldDic[entityId].Update();
    }

    /// <summary>Tears the HUD down: the contexts and the atlas, the camera caches, the pass's meshes and the entity records.</summary>
    public void Release()
    {
        if (!Built(nameof(Release)))
            return;
        m_hpContext?.Release();
        m_jpContext?.Release();
        m_atlasContext?.Release();
        (m_hpContext, m_jpContext, m_atlasContext) = (null, null, null);
        s_HUDCamera = null;
        s_HUDUICamera = null;
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        m_IsInit = false;
        foreach (var entityId in m_jumpWorldKeys)
            m_jumpWorldDic[entityId].Release();
        m_jumpWorldKeys.Clear();
        m_jumpWorldDic.Clear();
    }

    /// <summary>A debug hook of the HUD's drivers; does nothing.</summary>
    public void DebugTest()
    {
    }

    /// <summary>A hook of the HUD's drivers; the meshes are built in the frame's update, so it does nothing.</summary>
    public void ExecuteMesh()
    {
    }

    protected override void Update()
    {
        if (!m_IsInit || GetHUDMainCamera() is null)
            return;
        m_hpContext!.UpdateMesh();
        m_jpContext!.UpdateMesh();
        UpdateJumpWorld();
    }

    protected override void OnDestroy()
    {
        if (m_IsInit)
            Release();
    }

    private bool Built(string operation)
    {
        if (!m_IsInit)
            Log.Warning($"HUD: {operation} before Init does nothing");
        return m_IsInit;
    }

    private static Camera? Lookup(ref Camera? cache, string name, string error)
    {
        if (cache.IsAlive())
            return cache;
        cache = SceneObject.Find(name)?.GetComponent<Camera>();
        if (cache is null)
            Log.Error(error);
        return cache;
    }
}
