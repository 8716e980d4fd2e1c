/// <summary>The launcher's message box: a content text, ok and cancel buttons, a close button.</summary>
// Stand-in until the loading screens: keeps its texts and actions and draws nothing; the buttons are pressed through the On*Clicked methods.
public class UILoadingMessageView
{
    private Action? okCallback;
    private Action? closeCallback;
    private Action? cancelCallback;

    public bool IsShown { get; private set; }

    public string Ok { get; private set; } = "";

    public string Cancel { get; private set; } = "";

    public string Content { get; private set; } = "";

    public string Title { get; private set; } = "";

    public bool ShowAIHelper { get; private set; }

    public bool ShowMask { get; private set; }

    public void ShowMessage(string ok, string cancel, string content, Action? onOk, Action? onClose, Action? onCancel,
        string title, bool showAIHelper, bool showMask)
    {
        (Ok, Cancel, Content, Title, ShowAIHelper, ShowMask) = (ok, cancel, content, title, showAIHelper, showMask);
        (okCallback, closeCallback, cancelCallback) = (onOk, onClose, onCancel);
        IsShown = true;
    }

    public void OnOkClicked() => Press(okCallback);

    public void OnCloseClicked() => Press(closeCallback);

    public void OnCancelClicked() => Press(cancelCallback);

    // The box closes before the action runs, so an action that opens it again leaves it open.
    private void Press(Action? action)
    {
        IsShown = false;
        action?.Invoke();
    }
}
