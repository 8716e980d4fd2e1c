using SQLite;
using System.Linq.Expressions;

/// <summary>Counts the rows that meet a condition; the condition's values are bound as parameters.</summary>
public class CountTask<T> : DatabaseStatementTask<int> where T : class, IDatabaseStruct, new()
{
    private readonly Expression<Func<T, bool>> predExpr;

    public CountTask(SQLiteConnection dbConnection, Expression<Func<T, bool>> predExpr, Action<int>? callback) : base(dbConnection, callback)
    {
        this.predExpr = predExpr;
    }

    protected override bool ChangesData => false;

    protected override int FailureResult => 0;

    protected override int Run() => dbConnection.Table<T>().Where(predExpr).Count();
}
