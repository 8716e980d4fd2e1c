using SQLite;
using System.Linq.Expressions;

/// <summary>
/// Selects the rows that meet a condition, optionally ordered by one column and limited; every row is read
/// on the worker, so walking the result touches no database.
/// </summary>
public class QueryTask<T> : DatabaseStatementTask<IEnumerable<T>?> where T : class, IDatabaseStruct, new()
{
    private readonly Expression<Func<T, bool>> predExpr;
    private Expression<Func<T, object?>>? orderExpr;
    private int limit;
    private bool asc = true;

    public QueryTask(SQLiteConnection dbConnection, Expression<Func<T, bool>> predExpr, Action<IEnumerable<T>?>? callback) : base(dbConnection, callback)
    {
        this.predExpr = predExpr;
    }

    protected override bool ChangesData => false;

    protected override IEnumerable<T>? FailureResult => null;

    public void SetLimit(int limit) => this.limit = limit;

    public void OrderBy(Expression<Func<T, object?>>? orderExpr, bool asc)
    {
        this.orderExpr = orderExpr;
        this.asc = asc;
    }

    protected override IEnumerable<T>? Run()
    {
        var query = dbConnection.Table<T>().Where(predExpr);
        if (orderExpr is not null)
            query = asc ? query.OrderBy(orderExpr) : query.OrderByDescending(orderExpr);
        if (limit > 0)
            query = query.Take(limit);
        return query.ToList();
    }
}
