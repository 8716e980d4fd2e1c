using Engine;
using Engine.UI;
using TestSupport;

namespace Host.Tests.devtools;

[Collection(EngineCollection.Name)]
public sealed class CameraPanelTests : IDisposable
{
    private readonly OverlayScene scene = new();
    private readonly Camera camera;
    private readonly GTestUICam panel;

    public CameraPanelTests()
    {
        camera = new SceneObject("camera").AddComponent<Camera>();
        var content = new SceneObject("content", typeof(RectTransform));
        var row = new SceneObject("row", typeof(RectTransform));
        row.transform.SetParent(content.transform, false);
        var item = row.AddComponent<GTestUICam_LayerItem>();
        item.text_LayerName = row.AddComponent<Text>();
        var panelObject = new SceneObject("camPanel");
        panelObject.SetActive(false);
        panel = panelObject.AddComponent<GTestUICam>();
        panel.itemTemplate = item;
        panel.rt_layerListContent = (RectTransform)content.transform;
        panelObject.SetActive(true);
        scene.Frame();
    }

    public void Dispose() => Application.Reset();

    [Fact]
    public void The_layer_list_has_a_row_per_layer_and_unnamed_layers_read_null()
    {
        Assert.Equal(32, panel.layerItems.Count);
        Assert.Equal(Enumerable.Range(0, 32), panel.layerItems.Select(item => item.layer));
        Assert.Equal("NULL_7", panel.layerItems[7].text_LayerName!.text);
        Assert.Equal("Default", panel.layerItems[0].text_LayerName!.text);
    }

    [Fact]
    public void A_row_switches_its_layer_on_the_camera_and_a_bad_distance_is_rejected()
    {
        panel.SetLayerDrawn(3, false);
        panel.SetLayerDistance(4, "12.5");
        panel.SetLayerDistance(5, "far");

        Assert.Equal(~(1 << 3), camera.cullingMask);
        Assert.Equal(12.5f, camera.layerCullDistances[4]);
        Assert.Equal(0f, camera.layerCullDistances[5]);
    }

    [Fact]
    public void Cull_all_sets_every_distance_to_a_tenth()
    {
        panel.SetAllDistances(0.1f);

        Assert.All(camera.layerCullDistances, distance => Assert.Equal(0.1f, distance));
    }

    [Fact]
    public void The_info_toggle_swaps_the_areas_and_writes_the_camera_members_every_frame()
    {
        var cullRoot = new SceneObject("cull");
        var infoRoot = new SceneObject("info");
        panel.gobj_camCullRoot = cullRoot;
        panel.gobj_camInfoRoot = infoRoot;
        panel.txt_camInfo = new SceneObject("text", typeof(RectTransform)).AddComponent<Text>();
        panel.toggle_camInfo = new SceneObject("toggle", typeof(RectTransform)).AddComponent<Toggle>();
        panel.toggle_camInfo.onValueChanged.AddListener(panel.OnCamInfoToggled);

        panel.toggle_camInfo.isOn = true;
        camera.fieldOfView = 42f;
        scene.Frame();

        Assert.False(cullRoot.activeSelf);
        Assert.True(infoRoot.activeSelf);
        Assert.StartsWith("CameraInfo \n", panel.txt_camInfo.text);
        Assert.Contains("fieldOfView : 42 \n", panel.txt_camInfo.text);
    }
}
