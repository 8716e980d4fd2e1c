using System.Numerics;
using Engine;
using Host.Tests.battle.hud;
using Vey.HUD;

namespace Host.Tests.Window;

/// <summary>An HP bar at half over a unit at the origin in a real window: red left of the anchor, grey right of it, nothing beyond.</summary>
[Collection(EngineCollection.Name)]
public sealed class BattleHudWindowTests : IDisposable
{
    private readonly AtlasFixtures fixtures = new();
    private readonly string folder = Directory.CreateTempSubdirectory("battle-hud-window-").FullName;

    public void Dispose()
    {
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        Application.Reset();
        fixtures.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void A_bar_at_half_is_red_left_of_its_anchor_and_grey_right_of_it()
    {
        var screenshot = Path.Combine(folder, "hud.png");
        Vector3 anchor;
        using (var backend = new RaylibBackend(HudScene.Width, HudScene.Height, "battle hud"))
        {
            Application.Reset();
            var loop = new EngineLoop(backend, new ManualClock());
            var scene = new HudScene(fixtures);
            scene.Manager.AtlasPng!.filterMode = FilterMode.Point;
            var unit = new SceneObject("unit").transform;
            scene.Hud.Init();
            scene.Hud.CreateHpTitle(HUDHpType.SmallRedHp, 1, 0f, unit);
            scene.Hud.SetHpRate(1, 0.5f);
            scene.Hud.ShowHpTitle(1, true);

            loop.Run(3);

            anchor = scene.BattleCamera.WorldToScreenPoint(Vector3.Zero);
            Assert.True(backend.SaveScreenshot(screenshot));
        }

        var image = new Texture2D(2, 2);
        Assert.True(image.LoadImage(File.ReadAllBytes(screenshot)));
        var (x, y) = ((int)anchor.X, (int)anchor.Y + 5);
        var red = image.GetPixel32(x - 10, y);
        var grey = image.GetPixel32(x + 10, y);
        var beyond = image.GetPixel32(x + 200, y);
        Assert.True(red.r > 200 && red.g < 50 && red.b < 50, $"left of the anchor {anchor} is {red}");
        Assert.True(Math.Abs(grey.r - 128) < 30 && Math.Abs(grey.g - 128) < 30 && Math.Abs(grey.b - 128) < 30, $"right of the anchor is {grey}");
        Assert.True(beyond.r < 30 && beyond.g < 30 && beyond.b < 30, $"200 px to the right is {beyond}");
        Assert.Equal(beyond, image.GetPixel32(x - 200, y));
    }
}
