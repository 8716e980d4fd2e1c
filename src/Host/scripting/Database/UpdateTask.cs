using SQLite;

/// <summary>Updates every column of the stored row with the same key.</summary>
public class UpdateTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly T obj;

    public UpdateTask(SQLiteConnection dbConnection, T obj, Action<int>? callback) : base(dbConnection, callback)
    {
        this.obj = DatabaseRowCopy<T>.Of(obj);
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.Update(obj);
}
