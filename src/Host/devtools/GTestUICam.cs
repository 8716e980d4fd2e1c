using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The overlay's camera panel: per layer of a chosen camera, whether it is drawn and how far.</summary>
public class GTestUICam : GTestUIBase
{
    public Dropdown? dropdown_CameraList;
    public Button? btn_RefreshCameraList;
    public Button? btn_camAllCull;
    public Button? btn_camNoCull;
    public Toggle? toggle_camInfo;
    public SceneObject? gobj_camCullRoot;
    public SceneObject? gobj_camInfoRoot;
    public Text? txt_camInfo;
    public RectTransform? rt_layerListContent;
    public GTestUICam_LayerItem? itemTemplate;
    public int curCameraIndex;
    public int maxLayerIndex = 31;
    public float[] camCullingDisArr = Array.Empty<float>();
    public readonly List<Camera> _cameraList = new();
    public readonly List<GTestUICam_LayerItem> layerItems = new();

    public GTestUICam() => uiGroupType = GTestUIMgr.UIGroupType.kCam;

    private Camera? Current => curCameraIndex >= 0 && curCameraIndex < _cameraList.Count && _cameraList[curCameraIndex].IsAlive() ? _cameraList[curCameraIndex] : null;

    /// <summary>The current camera's public members, "{0} : {1} \n" each after the header line.</summary>
    public static string CameraInfo(Camera camera)
    {
        var text = new System.Text.StringBuilder("CameraInfo \n");
        foreach (var (name, value) in GTestUtils.GetVarInfo(camera))
            text.AppendFormat(CultureInfo.InvariantCulture, "{0} : {1} \n", name, value ?? "null");
        return text.ToString();
    }

    /// <summary>On shows the info area in place of the culling area; off the reverse.</summary>
    public void OnCamInfoToggled(bool on)
    {
        gobj_camInfoRoot?.SetActive(on);
        gobj_camCullRoot?.SetActive(!on);
    }

    /// <summary>Lists the active cameras of the loaded scenes and shows the current one's layers.</summary>
    public void RefreshCameraList()
    {
        _cameraList.Clear();
        GTestUtils.TraverseComp<Camera>(camera =>
        {
            if (camera is not null)
                _cameraList.Add(camera);
            return false;
        });
        dropdown_CameraList?.ClearOptions();
        dropdown_CameraList?.AddOptions(_cameraList.Select(camera => camera.name).ToList());
        RefreshLayerList();
    }

    public void ChooseCamera(int entry)
    {
        curCameraIndex = entry;
        RefreshLayerList();
    }

    public void RefreshLayerList()
    {
        if (Current is not { } camera)
            return;
        Array.Copy(camera.layerCullDistances, camCullingDisArr, Math.Min(camCullingDisArr.Length, Camera.LayerCount));
        foreach (var item in layerItems)
            item.Show(camera, camCullingDisArr[item.layer]);
    }

    public void SetLayerDrawn(int layer, bool drawn)
    {
        if (Current is not { } camera)
            return;
        camera.cullingMask = drawn ? camera.cullingMask | (1 << layer) : camera.cullingMask & ~(1 << layer);
    }

    public void SetLayerDistance(int layer, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var distance))
        {
            Log.Error(string.Format("cam culling dis error! layer {0} dis {1}", layer, text));
            return;
        }
        camCullingDisArr[layer] = distance;
        ApplyDistances();
    }

    /// <summary>Sets every layer's distance (0.1 culls all, 0 draws to the far plane) and shows the result.</summary>
    public void SetAllDistances(float distance)
    {
        Array.Fill(camCullingDisArr, distance);
        ApplyDistances();
        RefreshLayerList();
    }

    protected override void Awake() => camCullingDisArr = new float[maxLayerIndex + 1];

    protected override void Start()
    {
        if (!Application.isDebugBuild)
            return;
        BuildLayerItems();
        btn_RefreshCameraList?.onClick.AddListener(RefreshCameraList);
        btn_camAllCull?.onClick.AddListener(() => SetAllDistances(0.1f));
        btn_camNoCull?.onClick.AddListener(() => SetAllDistances(0f));
        dropdown_CameraList?.onValueChanged.AddListener(ChooseCamera);
        toggle_camInfo?.onValueChanged.AddListener(OnCamInfoToggled);
        RefreshCameraList();
    }

    protected override void Update()
    {
        if (!Application.isDebugBuild || toggle_camInfo is not { isOn: true } || Current is not { } camera)
            return;
        var info = CameraInfo(camera);
        GTestUIMgr.SetTextStr(txt_camInfo, info);
        Log.Info(info);
    }

    private void BuildLayerItems()
    {
        layerItems.Clear();
        if (itemTemplate is null)
            return;
        // Copies are made before the template is wired, so that none carries the template's listeners.
        var copies = Enumerable.Range(1, maxLayerIndex).Select(_ => Instantiate(itemTemplate, rt_layerListContent ?? itemTemplate.transform.parent)).ToList();
        Add(itemTemplate, 0);
        for (var layer = 1; layer <= maxLayerIndex; layer++)
            Add(copies[layer - 1], layer);
    }

    private void Add(GTestUICam_LayerItem item, int layer)
    {
        item.layer = layer;
        item.toggle_Layer?.onValueChanged.AddListener(drawn => SetLayerDrawn(layer, drawn));
        item.input_CamCullDis?.onEndEdit.AddListener(text => SetLayerDistance(layer, text));
        layerItems.Add(item);
    }

    private void ApplyDistances()
    {
        if (Current is not { } camera)
            return;
        var distances = new float[Camera.LayerCount];
        Array.Copy(camCullingDisArr, distances, Math.Min(camCullingDisArr.Length, distances.Length));
        camera.layerCullDistances = distances;
    }
}
