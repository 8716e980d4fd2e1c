using SQLite;

/// <summary>Creates the table of a row type, or adds the columns and indexes an existing one lacks.</summary>
public class CreateTableTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    public CreateTableTask(SQLiteConnection dbConnection, Action<int>? callback) : base(dbConnection, callback)
    {
    }

    protected override int FailureResult => -1;

    protected override int Run() => (int)DatabaseTableSchema.Create(dbConnection, dbConnection.GetMapping<T>());
}
