using Engine;
using SQLite;

namespace Host.Tests.scripting.Database;

/// <summary>
/// A temporary data folder for one test, with a manager of its own, the main thread claimed by the test
/// and every log line recorded.
/// </summary>
internal sealed class DatabaseTestFolder : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly string previousFolder = DatabaseManager.DataFolder;
    private readonly Engine.Debug.LogCallback record;

    public DatabaseTestFolder(DatabaseManager? manager = null)
    {
        Manager = manager ?? new DatabaseManager();
        Root = Path.Combine(Path.GetTempPath(), "dbtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DatabaseManager.DataFolder = Root;
        MainThread.Claim();
        record = (condition, _, _) => { lock (Lines) Lines.Add(condition); };
        Engine.Debug.logMessageReceived += record;
    }

    public string Root { get; }

    public DatabaseManager Manager { get; }

    public List<string> Lines { get; } = [];

    public int Frames { get; private set; }

    /// <summary>Runs at the start of every frame, before the hand-back.</summary>
    public Action<int>? BeforeFrame { get; set; }

    public string PathOf(string relative) => System.IO.Path.Combine(Root, relative);

    public void Open(string file = "DB/p1/gameData.db")
    {
        Manager.Initialize(file, null);
        Manager.CreateTable<MailDataStruct>(null);
        Manager.CreateTable<MailCollectDataStruct>(null);
        Manager.CreateTable<ChatUserInfoDataStruct>(null);
        Manager.CreateTable<ChatDataStruct>(null);
        Manager.CreateTable<CustomDataStruct>(null);
    }

    /// <summary>Runs frames (one hand-back each) until <paramref name="done"/> holds.</summary>
    public void RunFramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!done())
        {
            if (DateTime.UtcNow >= deadline)
                Assert.Fail("callbacks did not arrive in time; log:\n" + string.Join("\n", Lines.TakeLast(5)));
            Frame();
            if (!done())
                Thread.Yield();
        }
    }

    /// <summary>Issues one operation and runs frames until its callback came; returns what it got.</summary>
    public TResult Await<TResult>(Action<Action<TResult>> issue)
    {
        var arrived = false;
        TResult value = default!;
        issue(result => { value = result; arrived = true; });
        RunFramesUntil(() => arrived);
        return value;
    }

    public void Frame()
    {
        Frames++;
        BeforeFrame?.Invoke(Frames);
        Manager.UpdateTask();
        Engine.Debug.DispatchPending();
    }

    /// <summary>Waits until a log line containing <paramref name="text"/> has been delivered.</summary>
    public string AwaitLine(string text)
    {
        string? found = null;
        RunFramesUntil(() =>
        {
            lock (Lines)
                found = Lines.FirstOrDefault(line => line.Contains(text));
            return found is not null;
        });
        return found!;
    }

    /// <summary>A separate connection on a file below the folder, to read what the manager wrote.</summary>
    public SQLiteConnection Connect(string file = "DB/p1/gameData.db") => new(PathOf(file));

    public void Dispose()
    {
        Manager.Release();
        Engine.Debug.logMessageReceived -= record;
        DatabaseManager.DataFolder = previousFolder;
        Directory.Delete(Root, recursive: true);
    }
}
