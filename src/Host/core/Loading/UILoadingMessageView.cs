using Engine;
using Engine.UI;
using SDK.AIHelp;

/// <summary>
/// The launcher's message box: title, content, OK, cancel, close and help buttons and a dimming mask. A click runs the
/// button's callback, then hides the box; closing the network-diagnosis page shows it again with its content.
/// </summary>
public class UILoadingMessageView : Behaviour
{
    private const int DefaultTitleText = 19;
    private const int DefaultCancelText = 26;
    private const string HelpEntrance = "E002";
    private const string HelpReason = "异常-无法登录,loading";

    public SceneObject? _viewRoot;
    public SceneObject? _mask;
    public Text? _txtTitle;
    public Text? _txtOk;
    public Text? _txtCancel;
    public Text? _txtContent;
    public Button? _btnOk;
    public Button? _btnClose;
    public Button? _btnCancel;
    public Button? _btnAIHelp;
    public GameLoginLoadingModule? _loadingModule;

    private Action? _okCallback;
    private Action? _closeCallback;
    private Action? _cancelCallback;

    public bool isVisible => _viewRoot is { } root && root.activeSelf;

    public void Init(SceneObject viewRoot, GameLoginLoadingModule loadingModule)
    {
        (_viewRoot, _loadingModule) = (viewRoot, loadingModule);
        Hide();
        var root = viewRoot.transform;
        _mask = root.Find("Main/mask")?.sceneObject;
        _txtTitle = root.Find("Main/BGPanel/PopupBgCell/Top/m_txt_title")?.GetComponent<Text>();
        _txtOk = root.Find("Main/BGPanel/ContentPanel/Bottom/BtnConfirm/m_node/m_txt_confirm")?.GetComponent<Text>();
        _txtCancel = root.Find("Main/BGPanel/ContentPanel/Bottom/BtnCancel/m_node/m_txt_cancel")?.GetComponent<Text>();
        _txtContent = root.Find("Main/BGPanel/ContentPanel/ScrollView/Viewport/Content/Description2")?.GetComponent<Text>();
        _btnClose = root.Find("Main/BGPanel/PopupBgCell/Top/m_BtnClose")?.GetComponent<Button>();
        _btnOk = root.Find("Main/BGPanel/ContentPanel/Bottom/BtnConfirm")?.GetComponent<Button>();
        _btnCancel = root.Find("Main/BGPanel/ContentPanel/Bottom/BtnCancel")?.GetComponent<Button>();
        _btnAIHelp = root.Find("Main/BGPanel/ContentPanel/m_btn_help")?.GetComponent<Button>();
        _btnOk?.onClick.AddListener(OnOkClicked);
        _btnClose?.onClick.AddListener(OnCloseClicked);
        _btnCancel?.onClick.AddListener(OnCancelClicked);
        _btnAIHelp?.onClick.AddListener(OnHelpClicked);
        GameLauncher.EventManager?.Subscribe((int)EventId.GAME_NETWORK_CONNECT_PAGE_CLOSE, NetworkDiagnosisPageClose);
    }

    public void ShowMessage(string? ok, string? cancel, string? content, Action? okCallback, Action? closeCallback, Action? cancelCallback,
        string? title, bool showAIHelper, bool showMask)
    {
        var texts = GameLauncher.Localization;
        SetText(_txtTitle, string.IsNullOrEmpty(title) ? texts.GetInnerLanguage(DefaultTitleText) : title);
        SetText(_txtOk, ok);
        SetText(_txtCancel, string.IsNullOrWhiteSpace(cancel) ? texts.GetInnerLanguage(DefaultCancelText) : cancel);
        SetText(_txtContent, content);
        _btnOk.SafeSetComponentActiveSelf(okCallback is not null);
        _btnCancel.SafeSetComponentActiveSelf(cancelCallback is not null);
        _btnAIHelp.SafeSetComponentActiveSelf(showAIHelper);
        _mask.SafeSetActiveSelf(showMask);
        (_okCallback, _closeCallback, _cancelCallback) = (okCallback, closeCallback, cancelCallback);
        Show();
    }

    public void Show() => _viewRoot?.SetActive(true);

    public void Hide() => _viewRoot?.SetActive(false);

    public void Release()
    {
        (_okCallback, _closeCallback, _cancelCallback) = (null, null, null);
        GameLauncher.EventManager?.Unsubscribe((int)EventId.GAME_NETWORK_CONNECT_PAGE_CLOSE, NetworkDiagnosisPageClose);
    }

    public void OnOkClicked() => Press(_okCallback);

    public void OnCloseClicked() => Press(_closeCallback);

    public void OnCancelClicked() => Press(_cancelCallback);

    public void OnHelpClicked()
    {
        AIHelpManager.UpdateUserInfo(HelpReason);
        AIHelpManager.Show(HelpEntrance);
    }

    public void NetworkDiagnosisPageClose(object? sender, GameEventArgs e) => Show();

    private void Press(Action? callback)
    {
        callback?.Invoke();
        Hide();
    }

    private static void SetText(Text? label, string? text)
    {
        if (label is not null)
            label.text = text ?? "";
    }
}
