using System.Numerics;
using Engine;
using Vey.HUD;

namespace Host.Tests.battle.hud;

/// <summary>
/// A battle HUD's scene: "BattleCamera" in perspective at (0, 5, -10) looking at the origin, an orthographic "GUICamera"
/// one pixel a unit, the HUD's object with its atlas (written by the atlas writer) and animation settings, and the HUD
/// render feature serving the GUI camera.
/// </summary>
internal sealed class HudScene
{
    public const int Width = 1280;
    public const int Height = 720;

    public HudScene(AtlasFixtures fixtures)
    {
        HUDBehaviour.s_HUDCamera = null;
        HUDBehaviour.s_HUDUICamera = null;
        UIBattleRenderPassFeature.UIBattleHudPass.ClearMesh();
        BattleCamera = new SceneObject(HUDBehaviour.BattleCameraName).AddComponent<Camera>();
        BattleCamera.transform.position = new Vector3(0f, 5f, -10f);
        BattleCamera.transform.LookAt(Vector3.Zero);
        BattleCamera.clearFlags = CameraClearFlags.SolidColor;
        BattleCamera.backgroundColor = Color.black;
        GUICamera = new SceneObject(HUDBehaviour.GUICameraName).AddComponent<Camera>();
        GUICamera.orthographic = true;
        GUICamera.orthographicSize = Height / 2f;
        GUICamera.transform.position = new Vector3(0f, 1000f, 0f);
        GUICamera.clearFlags = CameraClearFlags.Depth;
        GUICamera.depth = 1f;
        Feature = new UIBattleRenderPassFeature();
        Feature.CameraSettings.TargetCamerasName = [HUDBehaviour.GUICameraName];
        RenderPipeline.activeAsset.rendererDataList[0].rendererFeatures.Add(Feature);
        var hud = new SceneObject("HUD");
        Manager = hud.AddComponent<AtlasManager>();
        Manager.AtlasConfig = new TextAsset(fixtures.Write(Atlas()));
        Manager.AtlasPng = AtlasTexture();
        Manager.HudSprite = HudShader.Load();
        Manager.BloodBk = Bar("bk");
        Manager.BloodRed = Bar("red");
        Manager.BloodBlue = Bar("blue");
        Manager.JumpWord.AddRange(Words());
        Animation = hud.AddComponent<HUDAnimation>();
        Animation.AnimationTime = 1f;
        Animation.DefaultAnimation = Curves(alpha: 1f, scale: 1f / 320f, moveY: 1f);
        Hud = hud.AddComponent<HUDBehaviour>();
    }

    public Camera BattleCamera { get; }

    public Camera GUICamera { get; }

    public UIBattleRenderPassFeature Feature { get; }

    public AtlasManager Manager { get; }

    public HUDAnimation Animation { get; }

    public HUDBehaviour Hud { get; }

    /// <summary>The GUI-space anchor of a scene point seen by the battle camera.</summary>
    public Vector3 AnchorOf(Vector3 point) => GUICamera.ScreenToWorldPoint(BattleCamera.WorldToScreenPoint(point));

    /// <summary>An atlas context of this scene's settings, as the HUD's start builds it.</summary>
    public AtlasContext NewAtlas()
    {
        var atlas = new AtlasContext();
        atlas.Init(Manager, Animation);
        return atlas;
    }

    public static AnimationAttribute Curves(float alpha, float scale, float moveY, string? name = null) => new()
    {
        name = name,
        AlphaCurve = new AnimationCurve(new Keyframe(0f, alpha)),
        ScaleCurve = new AnimationCurve(new Keyframe(0f, scale)),
        MoveXCurve = new AnimationCurve(new Keyframe(0f, 0f)),
        MoveYCurve = AnimationCurve.Linear(0f, 0f, 1f, moveY),
    };

    /// <summary>
    /// "bk" and "red" 100 x 10 at the top of a 256 x 64 atlas, digits "n0" to "n9" and "c0" to "c9" without "c7" 16 x 20,
    /// the head "plus" 20 x 20 and the word "miss" 40 x 20.
    /// </summary>
    public static AtlasContext Atlas()
    {
        var sprites = new List<HUDSpriteInfo> { Sprite("bk", 0, 0, 100, 10), Sprite("red", 100, 0, 100, 10) };
        for (var digit = 0; digit < 10; digit++)
        {
            sprites.Add(Sprite("n" + digit, 16 * digit, 10, 16, 20));
            if (digit != 7)
                sprites.Add(Sprite("c" + digit, 16 * digit, 30, 16, 20));
        }
        sprites.Add(Sprite("plus", 160, 10, 20, 20));
        sprites.Add(Sprite("miss", 180, 10, 40, 20));
        var atlas = new HUDTexAtlas { m_szAtlasName = "hud", m_szTexName = "hud.png", m_nTexWidth = 256, m_nTexHeight = 64 };
        return AtlasFixtures.Context(sprites, [atlas]);
    }

    /// <summary>The atlas texture: "bk" grey and "red" red, rows counted from the bottom as texture coordinates are.</summary>
    public static Texture2D AtlasTexture()
    {
        var texture = new Texture2D(256, 64);
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 256; x++)
                texture.SetPixel(x, y, y < 54 ? Color.clear : x < 100 ? new Color(0.5f, 0.5f, 0.5f, 1f) : x < 200 ? Color.red : Color.clear);
        }
        texture.Apply();
        return texture;
    }

    private static HUDSpriteInfo Sprite(string name, float x, float y, float width, float height) =>
        new() { name = name, outer = new Rect(x, y, width, height), m_szAtlasName = "hud" };

    private static SpriteConfig Bar(string sprite) => new() { SpriteName = sprite, Width = 100, Height = 10 };

    /// <summary>Damage to AngerMinus as numbers of "n" with the head "plus" (Crit of "c", no head); Miss, Immune and Parry the word "miss".</summary>
    private static IEnumerable<SpriteConfig> Words()
    {
        for (var kind = JumpWorldType.Damage; kind <= JumpWorldType.AngerMinus; kind++)
        {
            yield return kind == JumpWorldType.Crit
                ? new SpriteConfig { JPType = kind, JPSpriteType = JumpWorldSpriteType.Number, SpriteName = "c" }
                : new SpriteConfig { JPType = kind, JPSpriteType = JumpWorldSpriteType.Number, SpriteName = "n", HeadSpriteNames = ["plus"] };
        }
        foreach (var kind in new[] { JumpWorldType.Miss, JumpWorldType.Immune, JumpWorldType.Parry })
            yield return new SpriteConfig { JPType = kind, JPSpriteType = JumpWorldSpriteType.Word, SpriteName = "miss" };
    }
}
