using SQLite;

/// <summary>Runs one statement; values in <c>args</c> are bound to its parameters.</summary>
public class ExecuteTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly string cmdStr;
    private readonly object?[] args;

    public ExecuteTask(SQLiteConnection dbConnection, string cmdStr, Action<int>? callback) : this(dbConnection, cmdStr, [], callback)
    {
    }

    public ExecuteTask(SQLiteConnection dbConnection, string cmdStr, object?[] args, Action<int>? callback) : base(dbConnection, callback)
    {
        this.cmdStr = cmdStr;
        this.args = (object?[])args.Clone();
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.Execute(cmdStr, args);
}
