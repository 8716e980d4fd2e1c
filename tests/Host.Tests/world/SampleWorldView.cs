using System.Numerics;
using Corvel.WorldRender;
using Engine;
using Engine.Assets;
using Host.Tests.scripting;
using MavScript;
using Tools;
using World;

namespace Host.Tests.world;

/// <summary>
/// The sample world as the scripts start it: the shipped package "content/StreamingAssets" read by the real asset
/// manager, the world map component with an orthographic camera over the map centre, drawing level 2.
/// </summary>
internal sealed class SampleWorldView : IDisposable
{
    public const float CameraSize = 400;

    private static readonly string Package = Path.Combine(RepositoryFolder.Root, "content", "StreamingAssets");

    private readonly ScriptFolders folders = new();
    private readonly LaunchModuleManager? previousManager = LaunchModuleManager.Instance;

    public SampleWorldView()
    {
        TypeRegistry.Register(typeof(WorldResource).Assembly);
        Application.streamingAssetsPath = Package;
        Assets = new LaunchModuleManager().Add<AssetManager>();
        Assets.InitAsset();
        Camera = new SceneObject("world camera").AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = CameraSize;
        Camera.farClipPlane = 4000;
        Camera.transform.rotation = Quaternion.Euler(60, 0, 0);
        Camera.transform.position = new Vector3(SampleWorld.MapSize / 2, 0, SampleWorld.MapSize / 2) - Camera.transform.forward * 1500;
        World = new SceneObject("world", typeof(BigWorldRender)).GetComponent<BigWorldRender>()!;
        World.mainCamera = Camera;
        World.testLod = SampleWorld.ObjectRenderLod;
        World._shadowCasterPassShaderControl.AddRange([SampleWorld.SceneryShaderName, SampleWorld.LightmapShaderName]);
    }

    public AssetManager Assets { get; }

    public Camera Camera { get; }

    public BigWorldRender World { get; }

    public WorldRenderer? Renderer => BigWorldRender.BigWorldRenderManager.Instance.WorldRenderer;

    /// <summary>Starts the world and runs frames, loads finishing between them, until every resource is ready and the pairs are placed.</summary>
    public void Start(Action frame)
    {
        var called = 0;
        World.InitRender(SampleWorld.DataFile, SampleWorld.ObjectFile, SampleWorld.ResourceFile, () => called++);
        Pump.Until(() => called == 1 && AllReady(), () =>
        {
            Assets.Update(0, 0);
            frame();
        }, "the sample world's resources");
    }

    public void Dispose()
    {
        World.UnInit();
        LaunchModuleManager.Instance = previousManager;
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles().ToList())
            bundle.Unload(true);
        folders.Dispose();
    }

    private bool AllReady()
    {
        if (Renderer?.RenderSystem is not { } system)
            return false;
        foreach (var id in new[] { SampleWorld.MarkerId, SampleWorld.BoxId, SampleWorld.LightmappedId, SampleWorld.PairId })
        {
            if (!system.TryGet(id, out var renderer) || renderer is not { IsReady: true })
                return false;
        }

        return true;
    }
}
