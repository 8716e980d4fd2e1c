using Engine;
using Engine.Tweening;
using Engine.UI;
using SDK.AIHelp;
using SDK.BaseCore;

/// <summary>
/// The login loading view: a progress bar that tweens to each target (a full bar in 2.5 s), its percentage, a status text,
/// the app and config versions and a help button. Reaching 100 % in the Login phase hides it.
/// </summary>
public class UILoginViewLoading : Behaviour
{
    public const float PROGRESS_FULL_TIME = 2.5f;
    public const string EndLoadingEvent = "End_Loading";
    private const string HelpEntrance = "E002";

    public SceneObject? _goRoot;
    public Text? _txtContent;
    public Text? _txtProgress;
    public Text? _txtVersion;
    public Text? _txtVersionCode;
    public Animation? _animationPro;
    public Tweener<float>? _tweener;
    public float _currProgress;
    public float _curTargetPro;
    public Button? _btnAiHelp;
    public GameLoginLoadingModule? _loadingModule;
    public LoadingType _loadingType;

    public bool isVisible => _goRoot is { } root && root.activeSelf;

    public void Init(SceneObject viewRoot, GameLoginLoadingModule loadingModule)
    {
        (_goRoot, _loadingModule) = (viewRoot, loadingModule);
        var root = viewRoot.transform;
        _txtContent = root.Find("Main/m_txt_des")?.GetComponent<Text>();
        _txtProgress = root.Find("Main/barpanel/m_txt_percentage")?.GetComponent<Text>();
        _animationPro = root.Find("Main/barpanel")?.GetComponent<Animation>();
        _txtVersion = root.Find("Main/m_go_version/m_txt_VersionNumber")?.GetComponent<Text>();
        _txtVersionCode = root.Find("Main/m_go_version/m_txt_VersionNumber_1")?.GetComponent<Text>();
        _btnAiHelp = root.Find("Main/m_btn_help")?.GetComponent<Button>();
        if (_animationPro is not null)
            _animationPro.enabled = false;
        if (_txtVersion is not null)
            _txtVersion.text = SDKLuaHelper.GetVersionName() + "(" + SDKLuaHelper.GetVersionCode() + ")";
        if (_txtVersionCode is not null)
            _txtVersionCode.text = GameLauncher.ConfigVersion;
        if (_btnAiHelp is not null)
        {
            _btnAiHelp.onClick.RemoveAllListeners();
            _btnAiHelp.onClick.AddListener(OnHelpClicked);
        }
        _loadingType = LoadingType.Login;
    }

    /// <summary>The help button's click: the support service at the loading screens' entrance.</summary>
    public void OnHelpClicked() => AIHelpManager.Show(HelpEntrance);

    public void Show() => _goRoot?.SetActive(true);

    public void Hide()
    {
        _goRoot?.SetActive(false);
        ResetProgress();
    }

    public void SetLoadingTxt(string? context)
    {
        if (context is not null && _txtContent is not null)
            _txtContent.text = context;
    }

    /// <summary>Tweens the bar to <paramref name="progress"/>; a new phase starts from an empty bar.</summary>
    public void SetLoadingProgress(float progress, LoadingType loadingType, string? context)
    {
        if (loadingType != _loadingType)
            _currProgress = 0f;
        _loadingType = loadingType;
        _curTargetPro = progress;
        SetLoadingTxt(context);
        UpdateProgress();
    }

    protected override void OnDisable()
    {
        ResetProgress();
        SDKLuaHelper.LogEvent(EndLoadingEvent, SDKManager.AllChannels);
        GameLauncher.GmLogEventManager?.Record(EndLoadingEvent, "finish");
        SDKManager.Instance._isFirstOpen = false;
    }

    /// <summary>A target below the shown progress runs down at the same pace as one above it.</summary>
    private void UpdateProgress()
    {
        KillTween();
        var duration = Math.Abs(_curTargetPro - _currProgress) * PROGRESS_FULL_TIME;
        _tweener = Tweens.To(() => _currProgress, ModifyLoadingProgress, _curTargetPro, duration);
        _tweener.OnComplete(HandleOnFinish);
    }

    private void ModifyLoadingProgress(float progress)
    {
        _currProgress = progress;
        if (_txtProgress is not null)
            _txtProgress.text = string.Format("{0}%", (int)MathF.Ceiling(progress * 100f));
        if (_animationPro?.clip is { } clip)
            clip.SampleAnimation(_animationPro.sceneObject, clip.length * progress);
    }

    private void HandleOnFinish()
    {
        if (_currProgress >= 1f && _loadingType == LoadingType.Login)
            Hide();
    }

    private void ResetProgress()
    {
        KillTween();
        _curTargetPro = 0f;
        _loadingType = LoadingType.None;
        ModifyLoadingProgress(0f);
    }

    private void KillTween()
    {
        if (_tweener is { isActive: true })
            _tweener.Kill();
        _tweener = null;
    }
}
