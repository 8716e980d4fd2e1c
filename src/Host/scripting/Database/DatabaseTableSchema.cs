using SQLite;

/// <summary>
/// Creates or completes the table of a row type with the file's own column types (varchar, integer, bigint, blob),
/// which the layer's generic table creation does not write.
/// </summary>
internal static class DatabaseTableSchema
{
    /// <summary>Creates the table when missing, else adds its missing columns; then creates missing indexes. Runs in one transaction.</summary>
    public static CreateTableResult Create(SQLiteConnection connection, TableMapping map)
    {
        var result = CreateTableResult.Created;
        connection.RunInTransaction(() =>
        {
            var stored = StoredColumns(connection, map.TableName);
            if (stored.Count == 0)
                connection.Execute(CreateTableSql(map));
            else
            {
                AddMissingColumns(connection, map, stored);
                result = CreateTableResult.Migrated;
            }
            CreateIndexes(connection, map);
        });
        return result;
    }

    public static string SqlType(Type type)
    {
        var clrType = Nullable.GetUnderlyingType(type) ?? type;
        if (clrType == typeof(string))
            return "varchar";
        if (clrType == typeof(int) || clrType == typeof(bool))
            return "integer";
        if (clrType == typeof(long))
            return "bigint";
        if (clrType == typeof(byte[]))
            return "blob";
        throw new NotSupportedException($"no column type for {clrType}");
    }

    private static HashSet<string> StoredColumns(SQLiteConnection connection, string table) =>
        connection.GetTableInfo(table).Select(column => column.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

    private static string CreateTableSql(TableMapping map)
    {
        var columns = map.Columns.Select(ColumnDeclaration);
        return $"create table if not exists {Quote(map.TableName)} ({string.Join(", ", columns)})";
    }

    private static string ColumnDeclaration(TableMapping.Column column)
    {
        var declaration = $"{Quote(column.Name)} {SqlType(column.ColumnType)}";
        return column.IsPK ? declaration + " primary key not null" : declaration;
    }

    private static void AddMissingColumns(SQLiteConnection connection, TableMapping map, HashSet<string> stored)
    {
        foreach (var column in map.Columns.Where(column => !stored.Contains(column.Name)))
            connection.Execute($"alter table {Quote(map.TableName)} add column {ColumnDeclaration(column)}");
    }

    private static void CreateIndexes(SQLiteConnection connection, TableMapping map)
    {
        foreach (var column in map.Columns)
        {
            foreach (var index in column.Indices)
            {
                var name = index.Name ?? $"{map.TableName}_{column.Name}";
                var unique = index.Unique ? "unique " : "";
                connection.Execute($"create {unique}index if not exists {Quote(name)} on {Quote(map.TableName)}({Quote(column.Name)})");
            }
        }
    }

    private static string Quote(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";
}
