using SQLite;

/// <summary>Inserts a row, replacing a stored row with the same key.</summary>
public class InsertOrReplaceTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly T obj;

    public InsertOrReplaceTask(SQLiteConnection dbConnection, T obj, Action<int>? callback) : base(dbConnection, callback)
    {
        this.obj = DatabaseRowCopy<T>.Of(obj);
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.InsertOrReplace(obj);
}
