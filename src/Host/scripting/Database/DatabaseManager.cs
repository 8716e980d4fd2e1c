using System.Diagnostics;
using System.Linq.Expressions;
using Engine;
using SQLite;

/// <summary>
/// The per-player local database: one SQLite file, a worker thread on which every asynchronous statement runs,
/// and the queue through which finished statements report back on the main thread, one per frame. One component
/// on a scene object of its own, kept across scene loads, whose update hands the results back.
/// </summary>
public class DatabaseManager : Behaviour
{
    private const string ThreadName = "DatabaseThread";
    private const string ObjectName = "(Singleton) " + nameof(DatabaseManager);
    private const SQLiteOpenFlags OpenFlags = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create;
    private static readonly TimeSpan DrainPoll = TimeSpan.FromMilliseconds(20);

    private static volatile DatabaseManager? _instance;
    private static EngineLoop? instanceRun;
    public static readonly object LockObj = new();

    public Action<bool>? OnInitCallback;
    private MultiThread? thread;
    private SQLiteConnection? dbConnection;
    private readonly Queue<DatabaseActionTask> taskQueue = new();
    private bool isInited;
    private volatile bool releasing;
    private string? stopReason;
    private readonly ManualResetEventSlim stopSignal = new(false);

    private static string? dataFolder;

    /// <summary>The folder database paths are relative to: the application's persistent data folder unless set.</summary>
    public static string DataFolder
    {
        get => dataFolder ?? Application.persistentDataPath;
        set => dataFolder = value;
    }

    /// <summary>
    /// The one manager: the component found in the loaded scenes, or a new one on its own object kept across scene
    /// loads. A fresh engine run (a new loop, whose scenes start empty) gets a manager of its own.
    /// </summary>
    public static DatabaseManager Instance
    {
        get
        {
            var current = _instance;
            if (current is not null && IsInCurrentRun(current))
                return current;
            lock (LockObj)
            {
                if (_instance is null || !IsInCurrentRun(_instance))
                {
                    _instance = SceneObject.FindFirstObjectOfType<DatabaseManager>(includeInactive: true) ?? Create();
                    instanceRun = EngineLoop.current;
                }
                return _instance;
            }
        }
    }

    /// <summary>Whether the manager was ever asked for; the launcher releases it at quit only then.</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>Whether a database is open.</summary>
    public bool IsInited => isInited;

    /// <summary>
    /// The longest <see cref="Release"/> spends saving the writes already accepted (beyond the statement in progress);
    /// the writes still waiting then are given up, with one logged error.
    /// </summary>
    public TimeSpan ReleaseDeadline { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Opens <paramref name="databaseFile"/> (relative to <see cref="DataFolder"/>) and starts the worker.</summary>
    public void Initialize(string databaseFile, Action<bool>? callback)
    {
        OnInitCallback = callback;
        var path = Path.Combine(DataFolder, databaseFile);
        CreateFolderOf(path);
        dbConnection = new SQLiteConnection(path, OpenFlags, storeDateTimeAsTicks: false);
        UseWriteAheadLog(dbConnection);
        thread = new MultiThread(ThreadName);
        thread.Start();
        isInited = true;
        OnInitCallback?.Invoke(isInited);
    }

    /// <summary>
    /// Closes the database. Callbacks not yet handed back are dropped, but the statements already accepted that change
    /// the file still run first, so that no accepted write is lost on a healthy file. A file that another connection
    /// keeps busy or locked, or <see cref="ReleaseDeadline"/> running out, stops that at once: the writes not saved
    /// are counted in one logged error.
    /// </summary>
    public void Release()
    {
        isInited = false;
        var writes = taskQueue.Where(task => task.IsWrite).ToList();
        var last = taskQueue.LastOrDefault();
        foreach (var task in taskQueue)
            task.Abandon();
        taskQueue.Clear();
        if (thread is not null)
        {
            var reason = DrainWithin(last);
            thread.Stop();
            thread = null;
            if (reason is not null)
                ReportUnsaved(writes, reason);
        }
        dbConnection?.Close();
        dbConnection = null;
    }

    /// <summary>Hands the oldest finished task back to its caller; runs once a frame on the main thread.</summary>
    public void UpdateTask()
    {
        if (thread is null)
            return;
        if (taskQueue.Count == 0 || !taskQueue.Peek().Processed)
            return;
        var task = taskQueue.Dequeue();
        try
        {
            task.CallBack();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    protected override void Update() => UpdateTask();

    private static bool IsInCurrentRun(DatabaseManager manager) => manager.IsAlive() && instanceRun == EngineLoop.current;

    private static DatabaseManager Create()
    {
        var holder = new SceneObject(ObjectName);
        var created = holder.AddComponent<DatabaseManager>();
        DontDestroyOnLoad(holder);
        return created;
    }

    public void CreateTable<T>(Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new CreateTableTask<T>(dbConnection!, callback));
    }

    public void DropTable<T>(Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new DropTableTask<T>(dbConnection!, callback));
    }

    public void Insert<T>(T obj, string? extra, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new InsertTask<T>(dbConnection!, obj, extra, callback));
    }

    public void InsertOrReplace<T>(T obj, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new InsertOrReplaceTask<T>(dbConnection!, obj, callback));
    }

    public void InsertAll<T>(IEnumerable<T> obj, string? extra, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new InsertAllTask<T>(dbConnection!, obj, extra, callback));
    }

    public void InsertOrReplaceAll<T>(IEnumerable<T> obj, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new InsertOrReplaceAllTask<T>(dbConnection!, obj, callback));
    }

    public void Delete<T>(object? primaryKey, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new DeleteTask<T>(dbConnection!, primaryKey, callback));
    }

    public void DeleteAll<T>(Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new DeleteAllTask<T>(dbConnection!, callback));
    }

    /// <summary>Runs <paramref name="cmdStr"/> unchanged.</summary>
    public void Execute<T>(string cmdStr, Action<int>? callback) where T : class, IDatabaseStruct, new() =>
        Execute<T>(cmdStr, [], callback);

    /// <summary>Runs <paramref name="cmdStr"/> with <paramref name="args"/> bound to its "?" parameters.</summary>
    public void Execute<T>(string cmdStr, object?[] args, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new ExecuteTask<T>(dbConnection!, cmdStr, args, callback));
    }

    /// <summary>Runs <paramref name="cmdStr"/> unchanged and reports its first value as text.</summary>
    public void ExecuteScalar<T>(string cmdStr, Action<string?>? callback) where T : class, IDatabaseStruct, new() =>
        ExecuteScalar<T>(cmdStr, [], callback);

    /// <summary>Runs <paramref name="cmdStr"/> with <paramref name="args"/> bound to its "?" parameters and reports its first value as text.</summary>
    public void ExecuteScalar<T>(string cmdStr, object?[] args, Action<string?>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, ""))
            return;
        Issue(new ExecuteScalarTask<T>(dbConnection!, cmdStr, args, callback));
    }

    public void Update<T>(T obj, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new UpdateTask<T>(dbConnection!, obj, callback));
    }

    public void UpdateAll<T>(IEnumerable<T> obj, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, -1))
            return;
        Issue(new UpdateAllTask<T>(dbConnection!, obj, callback));
    }

    public void Find<T>(object? primaryKey, Action<bool>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, false))
            return;
        Issue(new FindTask<T>(dbConnection!, primaryKey, callback));
    }

    public void Get<T>(object? primaryKey, Action<T?>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, null))
            return;
        Issue(new GetTask<T>(dbConnection!, primaryKey, callback));
    }

    public void Count<T>(Expression<Func<T, bool>> predExpr, Action<int>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, 0))
            return;
        Issue(new CountTask<T>(dbConnection!, predExpr, callback));
    }

    public void Query<T>(Expression<Func<T, bool>> predExpr, Action<IEnumerable<T>?>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, null))
            return;
        Issue(new QueryTask<T>(dbConnection!, predExpr, callback));
    }

    /// <summary>Selects with an optional order column (<paramref name="asc"/> gives the direction) and a limit (0 or less: none).</summary>
    public void Query<T>(Expression<Func<T, bool>> predExpr, Expression<Func<T, object?>>? orderExpr, bool asc, int limit, Action<IEnumerable<T>?>? callback)
        where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, null))
            return;
        var task = new QueryTask<T>(dbConnection!, predExpr, callback);
        if (orderExpr is not null)
            task.OrderBy(orderExpr, asc);
        task.SetLimit(limit);
        Issue(task);
    }

    /// <summary>Runs the select <paramref name="queryStr"/> unchanged and maps its columns to rows by name.</summary>
    public void QueryFields<T>(string queryStr, Action<List<T>?>? callback) where T : class, IDatabaseStruct, new() =>
        QueryFields(queryStr, [], callback);

    /// <summary>Runs the select <paramref name="queryStr"/> with <paramref name="args"/> bound to its "?" parameters.</summary>
    public void QueryFields<T>(string queryStr, object?[] args, Action<List<T>?>? callback) where T : class, IDatabaseStruct, new()
    {
        if (IsClosed(callback, null))
            return;
        Issue(new QueryFieldsTask<T>(dbConnection!, queryStr, args, callback));
    }

    /// <summary>Reads a row on the calling thread; waits for a statement in progress but not for queued ones.</summary>
    public T? GetSync<T>(object? primaryKey) where T : class, IDatabaseStruct, new()
    {
        if (!isInited)
            return null;
        lock (LockObj)
        {
            try
            {
                return dbConnection!.Find<T>(primaryKey);
            }
            catch (Exception)
            {
                return null;
            }
        }
    }

    private bool IsClosed<TResult>(Action<TResult>? callback, TResult notOpenResult)
    {
        if (isInited)
            return false;
        callback?.Invoke(notOpenResult);
        return true;
    }

    private void Issue(DatabaseActionTask task)
    {
        task.OnFailure = NoteFailure;
        thread!.AddTask(task);
        taskQueue.Enqueue(task);
    }

    /// <summary>Waits until <paramref name="last"/> has run; the reason to stop early, or none once every write is through.</summary>
    private string? DrainWithin(DatabaseActionTask? last)
    {
        stopReason = null;
        stopSignal.Reset();
        releasing = true;
        try
        {
            var clock = Stopwatch.StartNew();
            while (last is { Processed: false } && Volatile.Read(ref stopReason) is null)
            {
                if (clock.Elapsed >= ReleaseDeadline)
                    return $"the {ReleaseDeadline.TotalSeconds:0.###} s allowed for closing ran out";
                stopSignal.Wait(DrainPoll);
            }
            return Volatile.Read(ref stopReason);
        }
        finally
        {
            releasing = false;
        }
    }

    // Worker thread. Once closing, a busy or locked file will fail every later write the same way, each after the
    // full busy time-out, so the first such failure ends the closing.
    private void NoteFailure(Exception error)
    {
        if (!releasing || error is not SQLiteException { Result: SQLite3.Result.Busy or SQLite3.Result.Locked })
            return;
        Interlocked.CompareExchange(ref stopReason, "the file is busy or locked: " + error.Message, null);
        stopSignal.Set();
    }

    private void ReportUnsaved(List<DatabaseActionTask> writes, string reason)
    {
        var unsaved = writes.Count(task => !task.Saved);
        Log.Error($"database {dbConnection?.DatabasePath} closed with {unsaved} of {writes.Count} writes not saved: {reason}");
    }

    // Without it every accepted write waits for its own disk flush; the log keeps the file consistent at a
    // fraction of the cost. An unreadable file fails here first; its statements then report their failure results.
    private static void UseWriteAheadLog(SQLiteConnection connection)
    {
        try
        {
            connection.ExecuteScalar<string>("pragma journal_mode=WAL");
            connection.Execute("pragma synchronous=NORMAL");
        }
        catch (SQLiteException e)
        {
            Log.Error($"database {connection.DatabasePath} cannot be read: {e.Message}");
        }
    }

    private static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
    }
}
