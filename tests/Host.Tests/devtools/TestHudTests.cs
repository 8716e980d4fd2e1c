using System.Numerics;
using Engine;
using Host.Tests.battle.hud;
using Vey.HUD;

namespace Host.Tests.devtools;

/// <summary>The HUD test driver in a battle HUD scene, fed the B key.</summary>
[Collection(EngineCollection.Name)]
public sealed class TestHudTests : IDisposable
{
    private static readonly IReadOnlySet<KeyCode> NoKeys = new HashSet<KeyCode>();

    private readonly AtlasFixtures fixtures = new();
    private readonly EngineRun run = new();
    private readonly HudScene scene;
    private readonly TestHud driver;

    public TestHudTests()
    {
        Log.SetLogSwitcher(false, true, false);
        scene = new HudScene(fixtures);
        foreach (var kind in new[] { JumpWorldType.AttAdd, JumpWorldType.AttMinus })
            scene.Manager.JumpWord.Add(new SpriteConfig { JPType = kind, JPSpriteType = JumpWorldSpriteType.Number, SpriteName = "n" });
        driver = new SceneObject("test hud").AddComponent<TestHud>();
        driver.eCSRenderManager = scene.Hud;
        driver.target = new SceneObject("unit 1");
        driver.target2 = new SceneObject("unit 2");
        driver.target2.transform.position = new Vector3(2f, 0f, 0f);
    }

    public void Dispose()
    {
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        Application.Reset();
        fixtures.Dispose();
    }

    public static TheoryData<bool, int[], JumpWorldType[]> Builds => new()
    {
        {
            true, [1, 2],
            [
                JumpWorldType.Damage, JumpWorldType.Cure, JumpWorldType.Crit, JumpWorldType.AngerAdd, JumpWorldType.AngerMinus,
                JumpWorldType.Miss, JumpWorldType.ShieldMinus, JumpWorldType.ShieldAdd, JumpWorldType.AttAdd, JumpWorldType.AttMinus,
            ]
        },
        { false, [], [] },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Two_bars_at_start_and_the_ten_numbers_once_when_B_goes_down(bool development, int[] bars, JumpWorldType[] words)
    {
        Application.isDebugBuild = development;
        Frame();

        Frame(KeyCode.B);
        Frame(KeyCode.B);

        Assert.Equal(bars, scene.Hud.m_hpContext?.GetTitles().Keys.ToArray() ?? []);
        Assert.Equal(words, scene.Hud.m_jpContext?.GetTitles().Values.Select(title => ((HUDJumpWorldTitle)title).JPType).ToArray() ?? []);
        Assert.Equal(development ? [1] : [], scene.Hud.m_jumpWorldKeys);
    }

    private void Frame(params KeyCode[] keys)
    {
        run.Backend.EnqueueInput(new RawInputFrame(Vector2.Zero, false, 0f, false, keys.Length == 0 ? NoKeys : keys.ToHashSet()));
        run.Frame(0.05);
    }
}
