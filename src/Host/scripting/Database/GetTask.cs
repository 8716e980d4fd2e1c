using SQLite;

/// <summary>Reads the row with the given primary key; a missing row and a failed read both give none.</summary>
public class GetTask<T> : DatabaseStatementTask<T?> where T : class, IDatabaseStruct, new()
{
    private readonly object? primaryKey;

    public GetTask(SQLiteConnection dbConnection, object? primaryKey, Action<T?>? callback) : base(dbConnection, callback)
    {
        this.primaryKey = primaryKey;
    }

    protected override bool ChangesData => false;

    protected override T? FailureResult => null;

    protected override T? Run()
    {
        try
        {
            return dbConnection.Find<T>(primaryKey);
        }
        catch (Exception)
        {
            return null;
        }
    }
}
