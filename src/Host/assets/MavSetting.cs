/// <summary>The build's fixed paths, file names and endpoint settings for bundles, scripts, configuration and hot update.</summary>
// Completed with the asset system.
public static class MavSetting
{
    /// <summary>A script module whose name contains this is a config script.</summary>
    public static string configTageName = "DataTable.Tables.Module.";

    /// <summary>A script module whose name contains this is a config enumeration script.</summary>
    public static string configTageNameEnum = "DataTable.Tables.Enum.";

    /// <summary>Whether the script module named <paramref name="moduleName"/> is a config script, by either config tag.</summary>
    public static bool IsConfigModule(string moduleName) =>
        moduleName.Contains(configTageName, StringComparison.Ordinal)
        || moduleName.Contains(configTageNameEnum, StringComparison.Ordinal);

    /// <summary>When true the script loader serves plain developer files only; nothing in the host sets it.</summary>
    public static bool isUserLocalLua = false;
}
