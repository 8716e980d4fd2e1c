using SQLite;

/// <summary>Inserts a row only when its key is not stored yet; a stored row is left as it is.</summary>
public class InsertTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly T obj;
    private readonly string extra;

    public InsertTask(SQLiteConnection dbConnection, T obj, string? extra, Action<int>? callback) : base(dbConnection, callback)
    {
        this.obj = DatabaseRowCopy<T>.Of(obj);
        this.extra = extra ?? "";
    }

    protected override int FailureResult => -1;

    protected override int Run()
    {
        var stored = dbConnection.Find<T>(obj.Key);
        if (!string.IsNullOrEmpty(stored?.Key))
            return 0;
        return dbConnection.Insert(obj, extra);
    }
}
