using SQLite;

/// <summary>
/// Runs a select and makes one row for each result row, filling the properties its columns name;
/// values in <c>args</c> are bound to the statement's parameters.
/// </summary>
public class QueryFieldsTask<T> : DatabaseStatementTask<List<T>?> where T : class, IDatabaseStruct, new()
{
    private readonly string queryStr;
    private readonly object?[] args;

    public QueryFieldsTask(SQLiteConnection dbConnection, string queryStr, Action<List<T>?>? callback) : this(dbConnection, queryStr, [], callback)
    {
    }

    public QueryFieldsTask(SQLiteConnection dbConnection, string queryStr, object?[] args, Action<List<T>?>? callback) : base(dbConnection, callback)
    {
        this.queryStr = queryStr;
        this.args = (object?[])args.Clone();
    }

    protected override List<T>? FailureResult => null;

    protected override List<T>? Run() => dbConnection.Query<T>(queryStr, args);
}
