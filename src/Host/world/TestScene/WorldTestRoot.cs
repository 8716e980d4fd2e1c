using System.Numerics;
using Engine;
using World.Region;
using Manager = World.BigWorldRender.BigWorldRenderManager;

namespace World;

/// <summary>
/// The world render test scene's driver: it hands the render manager a camera and a render level each frame and
/// releases it when disabled. It loads no scenery data, so the manager draws only what another component started.
/// </summary>
public class WorldTestRoot : Behaviour
{
    public Vector3 mapOffset;
    public bool loopX;
    public ResRenderData? resRenderData;
    public Camera? mainCamera;
    public int testLod;

    [Engine.Assets.NotSaved]
    public bool isInit;

    private static Manager Manager => Manager.Instance;

    /// <summary>Sets the manager's camera and loop; with no data to load, the load is complete at once.</summary>
    public void Init(ResRenderData? data, Vector3 offset, Action? callback)
    {
        Manager.SetWorldCamera(mainCamera);
        Manager.SetWorldLoop(loopX, true);
        isInit = true;
        callback?.Invoke();
    }

    public void UnInit()
    {
        Manager.Release();
        isInit = false;
    }

    public float GetAnalyzeProgress() => 0f;

    public void LoadWorldRenderDataFinishCallBack() => Log.Debug("加载完成");

    protected override void Start()
    {
        if (resRenderData is not null)
            Init(resRenderData, mapOffset, LoadWorldRenderDataFinishCallBack);
    }

    protected override void Update()
    {
        if (!isInit)
            return;
        Manager.OnUpdate(Time.deltaTime * 1000f);
        Manager.SetRenderLod(testLod);
    }

    protected override void OnDisable() => UnInit();
}
