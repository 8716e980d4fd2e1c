using System.Diagnostics;

namespace Aio;

/// <summary>
/// Watches one folder and turns change notifications from the watcher's thread into one callback on the thread
/// that calls <see cref="Update"/>; with a delay, the callback waits until no change has come for that long.
/// </summary>
public class ListenFs
{
    private readonly int _delay;
    private readonly Stopwatch _stopwatch = new();
    private readonly FileSystemWatcher _watcher;
    private bool _changed;
    private bool _inChangeDelay;

    public Action? ChangedHander;

    public ListenFs(string path, string filter, int delayMillis)
    {
        _delay = delayMillis;
        _watcher = new FileSystemWatcher(path, filter);
        _watcher.Changed += OnChanged;
        _watcher.Created += OnChanged;
        _watcher.Deleted += OnChanged;
    }

    public void Watch() => _watcher.EnableRaisingEvents = true;

    public void OnChanged(object? sender, FileSystemEventArgs e)
    {
        lock (this)
            _changed = true;
    }

    public void Update()
    {
        if (ChangedHander is null)
            return;
        bool changed;
        lock (this)
        {
            changed = _changed;
            _changed = false;
        }
        if (_delay == 0)
        {
            if (changed)
                ChangedHander();
            return;
        }
        if (changed)
        {
            _inChangeDelay = true;
            _stopwatch.Restart();
            return;
        }
        if (_inChangeDelay && _stopwatch.ElapsedMilliseconds >= _delay)
        {
            _inChangeDelay = false;
            ChangedHander();
        }
    }
}
