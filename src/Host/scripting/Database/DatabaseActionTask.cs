using SQLite;

/// <summary>One asynchronous database operation: its statement runs on the worker, its callback on the main thread.</summary>
public abstract class DatabaseActionTask : ThreadTask
{
    protected readonly SQLiteConnection dbConnection;
    private int processed;
    private volatile bool abandoned;
    private volatile bool saved;

    protected DatabaseActionTask(SQLiteConnection dbConnection)
    {
        this.dbConnection = dbConnection;
    }

    /// <summary>Set once the statement has run and its result is stored; read on the main thread.</summary>
    public bool Processed => Volatile.Read(ref processed) == 1;

    /// <summary>Whether the statement may change the file; such a task still runs after its callback was dropped.</summary>
    protected virtual bool ChangesData => true;

    /// <summary>True when the owner dropped the callback and the task only reads, so its statement need not run.</summary>
    protected bool IsAbandonedRead => abandoned && !ChangesData;

    internal bool IsWrite => ChangesData;

    /// <summary>Set on the worker once the statement has run without error.</summary>
    internal bool Saved => saved;

    /// <summary>Told on the worker of every failing statement, before the task is marked processed.</summary>
    internal Action<Exception>? OnFailure { get; set; }

    protected void MarkSaved() => saved = true;

    public override void Process() => Volatile.Write(ref processed, 1);

    public abstract void CallBack();

    /// <summary>Drops the interest in the result; a reading task then skips its statement.</summary>
    internal void Abandon() => abandoned = true;
}
