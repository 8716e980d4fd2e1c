namespace Engine;

/// <summary>A component beside a <see cref="LogViewer"/> that the viewer tells about its start, showing, hiding and new entries.</summary>
public interface ILogViewerReceiver
{
    /// <summary>Before the viewer starts: the receiver may set its button size and user data.</summary>
    void OnPreStart(LogViewer viewer);

    void OnHideReporter(LogViewer viewer);

    void OnShowReporter(LogViewer viewer);

    void OnLog(LogViewer viewer, LogViewer.Entry entry);
}
