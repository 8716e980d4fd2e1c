namespace Base;

public static partial class LuaDatabaseManager
{
    public static CustomDataStruct NewCustomData(string? primaryKey) => new() { Key = primaryKey };

    public static void InsertOrReplaceCustomData(object? dataStruct, Action<int>? callback = null)
    {
        if (dataStruct is CustomDataStruct custom)
            Manager.InsertOrReplace(custom, callback);
    }

    public static void GetCustomData(string? primaryKey, Action<CustomDataStruct?>? callback = null) => Manager.Get(primaryKey, callback);

    public static void UpdateCustomData(CustomDataStruct customDataStruct) => Manager.Update(customDataStruct, null);

    public static void DeleteCustomData(string? primaryKey, Action<int>? callback = null) => Manager.Delete<CustomDataStruct>(primaryKey, callback);

    /// <summary>Drops the table; it is created again at the next open, and until then custom-data operations report failure.</summary>
    public static void DropCustomData(Action<int>? callback = null) => Manager.DropTable<CustomDataStruct>(callback);
}
