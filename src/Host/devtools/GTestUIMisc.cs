using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The overlay's settings panel: scene stepping, screen and render resolution, frame rate, the read-out's mode and
/// sample, the overlay's string settings and a console that calls script functions or flips rendering switches.
/// Every widget is optional; a missing one drops its feature.
/// </summary>
public class GTestUIMisc : GTestUIBase
{
    private static readonly int[] PresetHeights = { 1080, 960, 720, 640, 480 };
    private const int SmallestPresetHeight = 320;

    public Text? text_sceneName;
    public Dropdown? dropdown_LogLevel;
    public Dropdown? dropdown_SceneList;
    public Dropdown? dropdown_UIResolution;
    public Dropdown? dropdown_Resolution;
    public Dropdown? dropdown_TopLineAlign;
    public Dropdown? dropdown_DictKey;
    public Dropdown? dropdown_Func;
    public InputField? input_FrameRate;
    public InputField? input_RenderFrameInterval;
    public InputField? input_RefreshRateInterval;
    public InputField? input_UIResolution;
    public InputField? input_RTResolution;
    public InputField? input_FPSDur;
    public InputField? input_DictKey;
    public InputField? input_DictValue;
    public InputField? input_Func;
    public Button? btn_previous;
    public Button? btn_next;
    public Button? btn_applyDictKV;
    public Button? btn_applyFunc;
    public Toggle? toggle_EventSystem;
    public Toggle? toggle_showLog;
    public Toggle? toggle_FPS;
    public Toggle? toggle_luaFunc;
    public HorizontalLayoutGroup? horizontalLayoutGroup;

    // Kept for the panel's saved layouts; nothing reads them.
    public float duration;
    public float bestDuration = float.MaxValue;
    public float worstDuration;
    public int m_FrameCount;

    public int curSceneIndex;
    public string curDictKey = "";
    public bool isLuaFunc = true;
    public string curFunc = "";

    public GTestUIMisc() => uiGroupType = GTestUIMgr.UIGroupType.kMisc;

    private static GTestUIMgr? Overlay => Application.isDebugBuild ? GTestUIMgr.Instance : null;

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (Overlay is not { } overlay)
            return;
        ShowSceneName();
        curDictKey = overlay.kvDict.Keys.First();
        curFunc = overlay.funcList[0];
        WireScenes();
        WireLog(overlay);
        WireDisplay(overlay);
        WireSettings(overlay);
        WireConsole(overlay);
    }

    /// <summary>Loads the next scene of the build list, wrapping to the first.</summary>
    public void NextScene() => LoadBuildScene((curSceneIndex + 1) % Math.Max(SceneManager.sceneCountInBuildSettings, 1));

    /// <summary>Loads the previous scene of the build list, wrapping to the last.</summary>
    public void PreviousScene() => LoadBuildScene(curSceneIndex - 1 < 0 ? SceneManager.sceneCountInBuildSettings - 1 : curSceneIndex - 1);

    public void LoadBuildScene(int buildIndex)
    {
        if (Overlay is null || buildIndex < 0 || buildIndex >= SceneManager.sceneCountInBuildSettings)
            return;
        curSceneIndex = buildIndex;
        SceneManager.LoadScene(buildIndex);
    }

    /// <summary>Sets the screen to a height (at most the display's) in the display's proportions.</summary>
    public void SetScreenResolution(float height)
    {
        var display = Display.main;
        if (display.systemHeight <= 0)
        {
            Log.Warning("no main display");
            return;
        }
        height = Math.Min(height, display.systemHeight);
        Screen.SetResolution((int)(height * display.systemWidth / display.systemHeight), (int)height, true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "display resolution={0} ui resolution={1}", display.systemHeight, height));
    }

    /// <summary>Renders the cameras at a height against the screen's, never above it.</summary>
    public void SetRenderResolution(float height)
    {
        var scale = Math.Min(height / Screen.height, 1f);
        RenderPipeline.activeAsset.renderScale = scale;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "resolution={0} renderScale = {1}", height, scale));
    }

    /// <summary>The drop-down's entry as the engine log's filter: 1 warnings, 2 asserts, 3 errors, 4 exceptions only, else everything.</summary>
    public static LogType LogFilterOf(int entry) => entry switch
    {
        1 => LogType.Warning,
        2 => LogType.Assert,
        3 => LogType.Error,
        4 => LogType.Exception,
        _ => LogType.Log,
    };

    public void OnLogLevelChosen(int entry)
    {
        if (Overlay is not null)
            Debug.filterLogType = LogFilterOf(entry);
    }

    public void OnShowLogToggled(bool on)
    {
        if (Overlay is not null)
            Debug.logEnabled = on;
    }

    /// <summary>Activates or deactivates the overlay's own event system, when it has one.</summary>
    public void OnEventSystemToggled(bool on)
    {
        if (Overlay is { eventSystem: { } own } && own.IsAlive())
            own.sceneObject.SetActive(on);
    }

    /// <summary>Aligns the overlay's top line: 0 upper left, 1 upper centre, 2 upper right; other entries change nothing.</summary>
    public void OnTopLineAlignChosen(int entry)
    {
        if (Overlay is null)
            return;
        if (horizontalLayoutGroup is null)
        {
            Log.Error("horizontalLayoutGroup is null!");
            return;
        }
        if (entry is >= 0 and <= 2)
            horizontalLayoutGroup.childAlignment = (TextAnchor)((int)TextAnchor.UpperLeft + entry);
    }

    public void OnFrameRateEdited(string text) => WithInteger(text, "frame rate error! {0}", rate =>
    {
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = rate;
    });

    public void OnRenderFrameIntervalEdited(string text) =>
        WithInteger(text, "render frame interval error! {0}", interval => OnDemandRendering.renderFrameInterval = interval);

    /// <summary>A desktop window follows the monitor's refresh rate: the asked rate is logged and left.</summary>
    public void OnRefreshRateEdited(string text) =>
        WithInteger(text, "refresh rate error! {0}", rate => Log.Info(string.Format("refresh rate {0} is the monitor's on the desktop", rate)));

    public void OnScreenResolutionEdited(string text) => WithNumber(text, "ui resolution error! {0}", SetScreenResolution);

    public void OnRenderResolutionEdited(string text) => WithNumber(text, "rt resolution error! {0}", SetRenderResolution);

    public void OnFpsDurationEdited(string text) => WithNumber(text, "fps duration error! {0}", seconds => Overlay!.fpsSampleDuration = seconds);

    /// <summary>The read-out toggle shows the detailed mode: on is best, average and worst; off the average only.</summary>
    public void OnFpsToggled(bool detailed)
    {
        if (Overlay is { } overlay)
            overlay.onlyAverageFPS = !detailed;
    }

    /// <summary>Stores the edited setting under the current key, added or replaced.</summary>
    public void ApplySetting(string value)
    {
        if (Overlay is not { } overlay || string.IsNullOrEmpty(curDictKey))
            return;
        overlay.kvDict[curDictKey] = value;
        FillKeys(overlay);
        input_DictKey?.SetTextWithoutNotify("");
        input_DictValue?.SetTextWithoutNotify("");
    }

    /// <summary>Runs a console command: "table, function[, argument]" into the scripts, or a host switch by its word.</summary>
    public void RunCommand(string command)
    {
        if (Overlay is not { } overlay)
            return;
        Log.Warning(string.Format("curFunc {0}", command));
        if (string.IsNullOrEmpty(command))
            return;
        if (!overlay.funcList.Contains(command))
        {
            overlay.funcList.Add(command);
            FillPresets(overlay);
        }
        var parts = command.Split(',').Select(part => part.Trim()).ToArray();
        if (isLuaFunc)
            CallScript(parts);
        else
            RunHostCommand(parts);
        input_Func?.SetTextWithoutNotify("");
    }

    private static void CallScript(string[] parts)
    {
        Log.Warning(string.Format("param0: {0}  param1: {1} param2: {2}", PartAt(parts, 0), PartAt(parts, 1), PartAt(parts, 2)));
        if (parts.Length == 3)
            LuaModule.CallLuaFunc(parts[0], parts[1], parts[2]);
        else if (parts.Length == 2)
            LuaModule.CallLuaFunc(parts[0], parts[1]);
    }

    private static void RunHostCommand(string[] parts)
    {
        var word = parts[0];
        if (word == GTestUIMgr.csFuncPipelineSkipSceneRendering)
        {
            RenderPipeline.skipSceneRendering = PartAt(parts, 1) == "True";
            Log.Warning(string.Format("skipSceneRendering is set to {0}", RenderPipeline.skipSceneRendering));
        }
        else if (word == GTestUIMgr.csFuncSceneObjectFind)
        {
            SwitchRenderers(PartAt(parts, 1), PartAt(parts, 2) == "Enable");
        }
        else if (word == GTestUIMgr.csRectMaskToggle)
        {
            RectMask.enabledGlobally = PartAt(parts, 1) == "True";
        }
    }

    private static void SwitchRenderers(string path, bool on)
    {
        if (SceneObject.Find(path) is not { } target)
        {
            Log.Warning(string.Format("gObj{0} is null ", path));
            return;
        }
        foreach (var renderer in target.GetComponentsInChildren<Renderer>(true))
            renderer.enabled = on;
    }

    private static string PartAt(string[] parts, int index) => index < parts.Length ? parts[index] : "";

    private static int PresetHeight(int entry, int ownHeight) =>
        entry == 0 ? ownHeight : entry > 0 && entry <= PresetHeights.Length ? PresetHeights[entry - 1] : SmallestPresetHeight;

    private static void WithInteger(string text, string error, Action<int> apply)
    {
        if (Overlay is null)
            return;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            apply(number);
        else
            Log.Error(string.Format(error, text));
    }

    private static void WithNumber(string text, string error, Action<float> apply)
    {
        if (Overlay is null)
            return;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            apply(number);
        else
            Log.Error(string.Format(error, text));
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => ShowSceneName();

    private void ShowSceneName() => GTestUIMgr.SetTextStr(text_sceneName, string.Format("Scene: {0}", SceneManager.GetActiveScene().name));

    private void WireScenes()
    {
        btn_next?.onClick.AddListener(NextScene);
        btn_previous?.onClick.AddListener(PreviousScene);
        if (dropdown_SceneList is null)
            return;
        dropdown_SceneList.ClearOptions();
        dropdown_SceneList.AddOptions(Enumerable.Range(0, SceneManager.sceneCountInBuildSettings).Select(SceneListName).ToList());
        dropdown_SceneList.onValueChanged.AddListener(LoadBuildScene);
    }

    private static string SceneListName(int buildIndex) => SceneManager.GetSceneNameByBuildIndex(buildIndex) is { Length: > 0 } path
        ? Path.GetFileNameWithoutExtension(path)
        : "null scene";

    private void WireLog(GTestUIMgr overlay)
    {
        toggle_EventSystem?.SetIsOnWithoutNotify(true);
        toggle_EventSystem?.onValueChanged.AddListener(OnEventSystemToggled);
        toggle_showLog?.SetIsOnWithoutNotify(Debug.logEnabled);
        toggle_showLog?.onValueChanged.AddListener(OnShowLogToggled);
        dropdown_LogLevel?.onValueChanged.AddListener(OnLogLevelChosen);
        dropdown_TopLineAlign?.onValueChanged.AddListener(OnTopLineAlignChosen);
    }

    private void WireDisplay(GTestUIMgr overlay)
    {
        dropdown_UIResolution?.onValueChanged.AddListener(entry =>
        {
            if (Display.main.systemHeight <= 0)
            {
                Log.Warning("no main display");
                return;
            }
            SetScreenResolution(PresetHeight(entry, Display.main.systemHeight));
        });
        dropdown_Resolution?.onValueChanged.AddListener(entry => SetRenderResolution(PresetHeight(entry, Screen.height)));
        input_FrameRate?.onEndEdit.AddListener(OnFrameRateEdited);
        input_RenderFrameInterval?.onEndEdit.AddListener(OnRenderFrameIntervalEdited);
        input_RefreshRateInterval?.onEndEdit.AddListener(OnRefreshRateEdited);
        input_UIResolution?.onEndEdit.AddListener(OnScreenResolutionEdited);
        input_RTResolution?.onEndEdit.AddListener(OnRenderResolutionEdited);
        input_FPSDur?.SetTextWithoutNotify(string.Format(CultureInfo.InvariantCulture, "{0}", overlay.fpsSampleDuration));
        input_FPSDur?.onEndEdit.AddListener(OnFpsDurationEdited);
        toggle_FPS?.SetIsOnWithoutNotify(!overlay.onlyAverageFPS);
        toggle_FPS?.onValueChanged.AddListener(OnFpsToggled);
    }

    private void WireSettings(GTestUIMgr overlay)
    {
        FillKeys(overlay);
        dropdown_DictKey?.onValueChanged.AddListener(entry =>
        {
            curDictKey = overlay.kvDict.Keys.ElementAt(entry);
            input_DictValue?.SetTextWithoutNotify(overlay.kvDict[curDictKey]);
        });
        input_DictKey?.onEndEdit.AddListener(text => curDictKey = text);
        btn_applyDictKV?.onClick.AddListener(() =>
        {
            if (input_DictValue is not null)
                ApplySetting(input_DictValue.text);
        });
    }

    private void WireConsole(GTestUIMgr overlay)
    {
        FillPresets(overlay);
        toggle_luaFunc?.SetIsOnWithoutNotify(isLuaFunc);
        toggle_luaFunc?.onValueChanged.AddListener(on => isLuaFunc = on);
        dropdown_Func?.onValueChanged.AddListener(entry =>
        {
            curFunc = overlay.funcList[entry];
            input_Func?.SetTextWithoutNotify(curFunc);
        });
        input_Func?.onEndEdit.AddListener(text => curFunc = text);
        btn_applyFunc?.onClick.AddListener(() =>
        {
            if (input_Func is not null)
                RunCommand(curFunc);
        });
    }

    private void FillKeys(GTestUIMgr overlay)
    {
        if (dropdown_DictKey is null)
            return;
        dropdown_DictKey.ClearOptions();
        dropdown_DictKey.AddOptions(overlay.kvDict.Keys.ToList());
    }

    private void FillPresets(GTestUIMgr overlay)
    {
        if (dropdown_Func is null)
            return;
        dropdown_Func.ClearOptions();
        dropdown_Func.AddOptions(overlay.funcList.ToList());
    }
}
