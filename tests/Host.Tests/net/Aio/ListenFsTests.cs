using System.Diagnostics;
using Aio;

namespace Host.Tests.net.Aio;

public sealed class ListenFsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("listenfs").FullName;
    private int _raised;

    public void Dispose()
    {
        Directory.Delete(_folder, true);
    }

    private ListenFs NewWatcher(int delay)
    {
        var watcher = new ListenFs(_folder, "*.txt", delay);
        watcher.ChangedHander = () => _raised++;
        return watcher;
    }

    private static void Change(ListenFs watcher) => watcher.OnChanged(null, new FileSystemEventArgs(WatcherChangeTypes.Changed, "", "a.txt"));

    [Fact]
    public void Without_a_delay_several_changes_raise_one_callback_at_the_next_update()
    {
        var watcher = NewWatcher(0);
        Change(watcher);
        Change(watcher);

        watcher.Update();
        watcher.Update();

        Assert.Equal(1, _raised);
    }

    [Fact]
    public void Changes_accumulate_while_no_handler_is_set()
    {
        var watcher = new ListenFs(_folder, "*.txt", 0);
        Change(watcher);
        watcher.Update();

        watcher.ChangedHander = () => _raised++;
        watcher.Update();

        Assert.Equal(1, _raised);
    }

    [Fact]
    public void With_a_delay_each_change_restarts_the_wait_and_one_callback_follows_the_quiet()
    {
        const int delay = 200;
        var watcher = NewWatcher(delay);
        Change(watcher);
        watcher.Update();
        Change(watcher);
        watcher.Update();
        var sinceLastChange = Stopwatch.StartNew();
        Assert.Equal(0, _raised);

        Pump.Until(() => _raised > 0, watcher.Update, "the change event");
        var waited = sinceLastChange.ElapsedMilliseconds;
        watcher.Update();

        Assert.Equal(1, _raised);
        Assert.True(waited >= delay - 1, $"raised after {waited} ms");
    }

    [Fact]
    public void A_file_written_in_the_folder_raises_the_callback()
    {
        var watcher = NewWatcher(0);
        watcher.Watch();

        File.WriteAllText(Path.Combine(_folder, "config.txt"), "changed");

        Pump.Until(() => _raised > 0, watcher.Update, "the change event");
    }
}
