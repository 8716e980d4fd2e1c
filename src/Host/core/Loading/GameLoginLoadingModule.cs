using Engine;

/// <summary>Framework module of the launcher's loading view and message box: the facade the launch states, the update and the scripts drive them through.</summary>
public class GameLoginLoadingModule : GameBaseModule
{
    public const string LoadingViewPath = "GameFramework/UI/DefaultUI/UINewLoadingView";
    public const string MessageViewPath = "GameFramework/UI/DefaultUI/UILoadingMessageView";

    public UILoginViewLoading? _uILoginViewLoading;

    public UILoadingMessageView? _uiLoadingMessageView;

    public override bool Updatable => false;

    /// <summary>Finds the two views of the first scene; a view that is not there stays none and its operations do nothing.</summary>
    public override void Initialize()
    {
        if (SceneObject.Find(LoadingViewPath) is { } loadingRoot && loadingRoot.GetComponent<UILoginViewLoading>() is { } loading)
        {
            _uILoginViewLoading = loading;
            loading.Init(loadingRoot, this);
        }
        if (SceneObject.Find(MessageViewPath) is { } messageRoot && messageRoot.GetComponent<UILoadingMessageView>() is { } message)
        {
            _uiLoadingMessageView = message;
            message.Init(messageRoot, this);
        }
    }

    public override void Update(float elapsedTime, float realElapsedTime)
    {
    }

    public void SetLoadingTxt(string? context) => _uILoginViewLoading?.SetLoadingTxt(context);

    public void SetLoadingTxtByLangId(int langId) => _uILoginViewLoading?.SetLoadingTxt(GameLauncher.Localization.GetInnerLanguage(langId));

    public void SetLoadingProgress(float progress, LoadingType loadingType, string? context = null) =>
        _uILoginViewLoading?.SetLoadingProgress(progress, loadingType, context);

    public void SetLoginProgress(float progress, string? context = null) => SetLoadingProgress(progress, LoadingType.Login, context);

    public void ShowLoginViewLoading() => _uILoginViewLoading?.Show();

    public void HideLoginViewLoading() => _uILoginViewLoading?.Hide();

    public bool IsVisible() => _uILoginViewLoading is not null && _uILoginViewLoading.isVisible;

    public void ShowMessage(string? ok, string? cancel, string? content, Action? okCallback = null, Action? closeCallback = null, Action? cancelCallback = null,
        string? title = "", bool showAIHelper = true, bool showMask = false) =>
        _uiLoadingMessageView?.ShowMessage(ok, cancel, content, okCallback, closeCallback, cancelCallback, title, showAIHelper, showMask);
}
