using SQLite;

/// <summary>
/// The frame shared by every database task: the statement runs under the manager's lock; a failing statement
/// leaves the failure result of its type and the error goes on to the worker's log.
/// </summary>
public abstract class DatabaseStatementTask<TResult> : DatabaseActionTask
{
    protected TResult result = default!;
    protected readonly Action<TResult>? callback;

    protected DatabaseStatementTask(SQLiteConnection dbConnection, Action<TResult>? callback) : base(dbConnection)
    {
        this.callback = callback;
    }

    /// <summary>The result handed back when the statement fails.</summary>
    protected abstract TResult FailureResult { get; }

    /// <summary>Runs the statement; called with the manager's lock held.</summary>
    protected abstract TResult Run();

    public override void Process()
    {
        try
        {
            if (!IsAbandonedRead)
                RunLocked();
        }
        finally
        {
            base.Process();
        }
    }

    public override void CallBack() => callback?.Invoke(result);

    private void RunLocked()
    {
        lock (DatabaseManager.LockObj)
        {
            try
            {
                result = Run();
                MarkSaved();
            }
            catch (Exception e)
            {
                result = FailureResult;
                OnFailure?.Invoke(e);
                throw;
            }
        }
    }
}
