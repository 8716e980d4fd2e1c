using SQLite;

/// <summary>Tells whether a row with the given primary key and a non-empty key is stored.</summary>
public class FindTask<T> : DatabaseStatementTask<bool> where T : class, IDatabaseStruct, new()
{
    private readonly object? primaryKey;

    public FindTask(SQLiteConnection dbConnection, object? primaryKey, Action<bool>? callback) : base(dbConnection, callback)
    {
        this.primaryKey = primaryKey;
    }

    protected override bool ChangesData => false;

    protected override bool FailureResult => false;

    protected override bool Run() => !string.IsNullOrEmpty(dbConnection.Find<T>(primaryKey)?.Key);
}
