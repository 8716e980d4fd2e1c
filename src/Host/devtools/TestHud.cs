using Engine;
using Vey.HUD;

/// <summary>A test-scene driver of the battle HUD: two HP bars at start, the ten floating numbers on key B. Development builds only.</summary>
public class TestHud : Behaviour
{
    private static readonly (JumpWorldType Kind, int Number)[] Numbers =
    [
        (JumpWorldType.Damage, -1000), (JumpWorldType.Cure, -999), (JumpWorldType.Crit, -888), (JumpWorldType.AngerAdd, -777),
        (JumpWorldType.AngerMinus, -666), (JumpWorldType.Miss, -555), (JumpWorldType.ShieldMinus, -444), (JumpWorldType.ShieldAdd, -333),
        (JumpWorldType.AttAdd, -222), (JumpWorldType.AttMinus, -111),
    ];

    public HUDBehaviour? eCSRenderManager;
    public SceneObject? target;
    public int title1;
    public int title2;
    public SceneObject? target2;

    protected override void Start()
    {
        if (!Application.isDebugBuild || eCSRenderManager is null)
            return;
        eCSRenderManager.Init();
        title1 = eCSRenderManager.CreateHpTitle(HUDHpType.SmallBlueHp, 1, 1f, target?.transform);
        title2 = eCSRenderManager.CreateHpTitle(HUDHpType.SmallBlueHp, 2, 1f, target2?.transform);
    }

    protected override void Update()
    {
        if (!Application.isDebugBuild || eCSRenderManager is null || !Input.GetKeyDown(KeyCode.B))
            return;
        foreach (var (kind, number) in Numbers)
            eCSRenderManager.ShowJumpWorld(1, kind, target?.transform, number, 1f);
    }
}
