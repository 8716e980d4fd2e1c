using SQLite;

/// <summary>Inserts a list of rows in one transaction; a failing row undoes the whole list.</summary>
public class InsertAllTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly List<T> obj;
    private readonly string extra;

    public InsertAllTask(SQLiteConnection dbConnection, IEnumerable<T> obj, string? extra, Action<int>? callback) : base(dbConnection, callback)
    {
        this.obj = DatabaseRowCopy<T>.Of(obj);
        this.extra = extra ?? "";
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.InsertAll(obj, extra);
}
