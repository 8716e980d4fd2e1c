using SQLite;

/// <summary>Updates a list of rows in one transaction.</summary>
public class UpdateAllTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly List<T> obj;

    public UpdateAllTask(SQLiteConnection dbConnection, IEnumerable<T> obj, Action<int>? callback) : base(dbConnection, callback)
    {
        this.obj = DatabaseRowCopy<T>.Of(obj);
    }

    protected override int FailureResult => -1;

    protected override int Run() => dbConnection.UpdateAll(obj);
}
