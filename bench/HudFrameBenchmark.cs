using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Vey.HUD;

namespace Bench;

/// <summary>
/// One frame of the battle HUD with 200 visible HP bars on moving targets and 100 animating damage numbers, against a plain
/// loop that projects the same 300 anchors through both cameras and writes the same vertices into preallocated arrays
/// copied into a mesh of that size. A steady HUD frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private const int Bars = 200;
    private const int Words = 100;
    private const int Number = 1234;

    private readonly Transform[] targets = new Transform[Bars + Words];
    private readonly Vector3[] homes = new Vector3[Bars + Words];
    private HUDBehaviour hud = null!;
    private Camera battleCamera = null!;
    private Camera guiCamera = null!;
    private int frame;

    // The plain loop's copy of every quad, anchor by anchor, and the arrays it writes.
    private HUDVertexInfo[][] quadsOf = null!;
    private float[] offsetsY = null!;
    private Vector3[] positions = null!;
    private Vector2[] uvs = null!;
    private Vector2[] offsets = null!;
    private Color32[] colors = null!;
    private int[] indices = null!;
    private Mesh plainMesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        var loop = new EngineLoop(new HeadlessBackend(1280, 720), new ManualClock());
        loop.RunFrame();
        battleCamera = new SceneObject(HUDBehaviour.BattleCameraName).AddComponent<Camera>();
        battleCamera.transform.position = new Vector3(0f, 5f, -10f);
        battleCamera.transform.LookAt(Vector3.Zero);
        guiCamera = new SceneObject(HUDBehaviour.GUICameraName).AddComponent<Camera>();
        guiCamera.orthographic = true;
        guiCamera.orthographicSize = 360f;
        guiCamera.transform.position = new Vector3(0f, 1000f, 0f);
        hud = HudObject();
        hud.Init();
        for (var i = 0; i < targets.Length; i++)
        {
            homes[i] = new Vector3(i % 20 - 10f, 0f, i / 20);
            targets[i] = new SceneObject("unit" + i).transform;
            targets[i].position = homes[i];
        }
        for (var i = 0; i < Bars; i++)
        {
            hud.CreateHpTitle(HUDHpType.SmallRedHp, i, 2f, targets[i]);
            hud.SetHpRate(i, 0.5f);
            hud.ShowHpTitle(i, true);
        }
        for (var i = 0; i < Words; i++)
            hud.ShowJumpWorld(i, JumpWorldType.Damage, targets[Bars + i], Number, 2.5f);
        HudFrame();
        CopyQuads();
        PlainLoop();
    }

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        MoveTargets();
        var v = 0;
        for (var anchor = 0; anchor < targets.Length; anchor++)
        {
            var point = targets[anchor].position;
            var screen = battleCamera.WorldToScreenPoint(point with { Y = point.Y + offsetsY[anchor] });
            var world = guiCamera.ScreenToWorldPoint(screen);
            foreach (var quad in quadsOf[anchor])
            {
                Corner(v++, world, quad, quad.uv2RU, quad.uvRU, quad.clrRU);
                Corner(v++, world, quad, quad.uv2RD, quad.uvRD, quad.clrRD);
                Corner(v++, world, quad, quad.uv2LD, quad.uvLD, quad.clrLD);
                Corner(v++, world, quad, quad.uv2LU, quad.uvLU, quad.clrLU);
            }
        }
        plainMesh.SetVertices(positions, 0, v);
        plainMesh.SetUVs(0, uvs, 0, v);
        plainMesh.SetUVs(1, offsets, 0, v);
        plainMesh.SetColors(colors, 0, v);
        plainMesh.SetTriangles(indices, 0, indices.Length, 0, calculateBounds: false);
        return v;
    }

    [Benchmark]
    public int HudFrame()
    {
        MoveTargets();
        hud.Call(BehaviourHook.Update);
        return hud.HPContext!.m_mesh!.Verts.size;
    }

    private void Corner(int v, Vector3 world, HUDVertexInfo quad, Vector2 corner, Vector2 uv, Color32 color)
    {
        positions[v] = world;
        offsets[v] = quad.Move + (corner + quad.Offset) * quad.Scale;
        uvs[v] = uv;
        colors[v] = color;
    }

    /// <summary>Every target steps back and forth along x, so every title moves every frame.</summary>
    private void MoveTargets()
    {
        var step = (frame++ & 1) * 0.1f;
        for (var i = 0; i < targets.Length; i++)
            targets[i].position = homes[i] + new Vector3(step, 0f, 0f);
    }

    private void CopyQuads()
    {
        var titles = hud.GetHpTitles().Values.Concat(hud.m_jpContext!.GetTitles().Values).ToList();
        quadsOf = titles.Select(title => title.VertexList.buffer![..title.VertexList.size]).ToArray();
        offsetsY = titles.Select(title => title.OffsetY).ToArray();
        var vertices = 4 * quadsOf.Sum(quads => quads.Length);
        (positions, uvs, offsets, colors) = (new Vector3[vertices], new Vector2[vertices], new Vector2[vertices], new Color32[vertices]);
        indices = new int[vertices / 4 * 6];
        for (var k = 0; k < vertices; k += 4)
            new[] { k, k + 1, k + 2, k + 2, k + 3, k }.CopyTo(indices, k / 4 * 6);
        plainMesh = new Mesh { name = "plain" };
        plainMesh.MarkDynamic();
    }

    private static HUDBehaviour HudObject()
    {
        var obj = new SceneObject("HUD");
        var manager = obj.AddComponent<AtlasManager>();
        manager.AtlasConfig = new TextAsset(AtlasBytes());
        manager.AtlasPng = new Texture2D(256, 64);
        manager.HudSprite = new Shader("HUD/Sprite");
        manager.BloodBk = new SpriteConfig { SpriteName = "bk", Width = 100, Height = 10 };
        manager.BloodRed = new SpriteConfig { SpriteName = "red", Width = 100, Height = 10 };
        manager.JumpWord.Add(new SpriteConfig
        {
            JPType = JumpWorldType.Damage, JPSpriteType = JumpWorldSpriteType.Number, SpriteName = "n", HeadSpriteNames = ["plus"],
        });
        var animation = obj.AddComponent<HUDAnimation>();
        // Words live through the whole run, so every frame animates all of them.
        animation.AnimationTime = 1e9f;
        animation.DefaultAnimation = new AnimationAttribute
        {
            AlphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f),
            ScaleCurve = AnimationCurve.EaseInOut(0f, 0.001f, 0.3f, 0.003f),
            MoveXCurve = AnimationCurve.Linear(0f, 0f, 1f, 0f),
            MoveYCurve = AnimationCurve.Linear(0f, 0f, 1f, 40f),
        };
        return obj.AddComponent<HUDBehaviour>();
    }

    /// <summary>"bk", "red", the digits "n0" to "n9" and the head "plus" of one 256 x 64 atlas, as the atlas writer lays them out.</summary>
    private static byte[] AtlasBytes()
    {
        var atlas = new AtlasContext();
        var sprites = new List<HUDSpriteInfo> { Sprite("bk", 0, 0, 100, 10), Sprite("red", 100, 0, 100, 10), Sprite("plus", 160, 10, 20, 20) };
        sprites.AddRange(Enumerable.Range(0, 10).Select(digit => Sprite("n" + digit, 16 * digit, 10, 16, 20)));
        foreach (var sprite in sprites)
            atlas.m_AllSprite.Add(sprite.name!, sprite);
        atlas.m_TexAtlas.Add("hud", new HUDTexAtlas { m_szAtlasName = "hud", m_nTexWidth = 256, m_nTexHeight = 64 });
        var archive = new HUDCSerialize(SerializeType.write);
        atlas.Serialize(archive);
        return archive.GetBuffer()[..archive.GetBufferSize()];
    }

    private static HUDSpriteInfo Sprite(string name, float x, float y, float width, float height) =>
        new() { name = name, outer = new Rect(x, y, width, height), m_szAtlasName = "hud" };
}
