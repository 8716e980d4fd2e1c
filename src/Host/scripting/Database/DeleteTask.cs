using SQLite;

/// <summary>Deletes the row with the given primary key.</summary>
public class DeleteTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly object? primaryKey;

    public DeleteTask(SQLiteConnection dbConnection, object? primaryKey, Action<int>? callback) : base(dbConnection, callback)
    {
        this.primaryKey = primaryKey;
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.Delete<T>(primaryKey);
}
