using Lunet;

/// <summary>
/// The server's "configVersion" in the table the scripts give AppUpdate and LoadLuaConfig: "|"-separated fields, the
/// app-update flag first, the script-configuration version second. "-1" means the server sent none; a missing table,
/// a missing value or one without a second field count as "-1" too.
/// </summary>
public static class ServerConfigVersion
{
    public const string Key = "configVersion";
    public const string None = "-1";

    /// <summary>The value in <paramref name="table"/>, or <see cref="None"/>.</summary>
    public static string Read(object? table)
    {
        if (table is not LuaTable luaTable || luaTable.Get<object?>(Key) is not string value)
            return None;
        return value.Split('|').Length < 2 ? None : value;
    }

    public static string AppUpdateFlag(string value) => value.Split('|')[0];

    public static string ConfigVersion(string value) => value.Split('|')[1];
}
