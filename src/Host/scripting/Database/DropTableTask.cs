using SQLite;

/// <summary>Drops the table of a row type when it exists.</summary>
public class DropTableTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    public DropTableTask(SQLiteConnection dbConnection, Action<int>? callback) : base(dbConnection, callback)
    {
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.DropTable<T>();
}
