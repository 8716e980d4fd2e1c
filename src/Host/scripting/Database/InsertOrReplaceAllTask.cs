using SQLite;

/// <summary>Inserts or replaces a list of rows in one transaction.</summary>
public class InsertOrReplaceAllTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly List<T> obj;

    public InsertOrReplaceAllTask(SQLiteConnection dbConnection, IEnumerable<T> obj, Action<int>? callback) : base(dbConnection, callback)
    {
        this.obj = DatabaseRowCopy<T>.Of(obj);
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.InsertAll(obj, "OR REPLACE");
}
