/// <summary>Framework module of the launcher's loading view and message box.</summary>
// Stand-in until the loading screens: nothing creates the view or the box; callers set them.
public class GameLoginLoadingModule : GameBaseModule
{
    public UILoginViewLoading? _uILoginViewLoading;

    public UILoadingMessageView? _uiLoadingMessageView;

    /// <summary>Hands the progress to the login loading view; nothing while there is none.</summary>
    public void SetLoadingProgress(float progress, LoadingType loadingType, string context = "") =>
        _uILoginViewLoading?.SetLoadingProgress(progress, loadingType, context);

    /// <summary>Shows the launcher message box with these texts and actions; nothing while there is none.</summary>
    public void ShowMessage(string ok, string cancel, string content, Action? okCallback, Action? closeCallback, Action? cancelCallback,
        string title = "", bool showAIHelper = true, bool showMask = false) =>
        _uiLoadingMessageView?.ShowMessage(ok, cancel, content, okCallback, closeCallback, cancelCallback, title, showAIHelper, showMask);
}
