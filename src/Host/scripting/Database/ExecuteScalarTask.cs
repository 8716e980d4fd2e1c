using SQLite;

/// <summary>Runs one statement and takes the first column of its first row as text; values in <c>args</c> are bound to its parameters.</summary>
public class ExecuteScalarTask<T> : DatabaseStatementTask<string?> where T : class, IDatabaseStruct, new()
{
    private readonly string cmdStr;
    private readonly object?[] args;

    public ExecuteScalarTask(SQLiteConnection dbConnection, string cmdStr, Action<string?>? callback) : this(dbConnection, cmdStr, [], callback)
    {
    }

    public ExecuteScalarTask(SQLiteConnection dbConnection, string cmdStr, object?[] args, Action<string?>? callback) : base(dbConnection, callback)
    {
        this.cmdStr = cmdStr;
        this.args = (object?[])args.Clone();
    }

    protected override string? FailureResult => "";

    protected override string? Run() => dbConnection.ExecuteScalar<string?>(cmdStr, args);
}
