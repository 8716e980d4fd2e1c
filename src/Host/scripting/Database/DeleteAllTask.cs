using SQLite;

/// <summary>Deletes every row of the table of a row type.</summary>
public class DeleteAllTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    public DeleteAllTask(SQLiteConnection dbConnection, Action<int>? callback) : base(dbConnection, callback)
    {
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.DeleteAll<T>();
}
