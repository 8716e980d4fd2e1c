using System.Text.RegularExpressions;

namespace Base;

/// <summary>
/// The scripts' door to the per-player local database: opens a player's file, creates its tables and turns each
/// chat, mail and custom-data request into one operation of <see cref="DatabaseManager"/>. Every value a condition
/// compares with is bound as a parameter.
/// </summary>
public static partial class LuaDatabaseManager
{
    private const string DatabaseFolder = "DB";
    private const string DatabaseFileFormat = "DB/{0}/gameData.db";

    public static string PlayerUid = "";

    private static DatabaseManager Manager => DatabaseManager.Instance;

    /// <summary>Closes the open database, then opens the one of <paramref name="playerUid"/> and creates its tables.</summary>
    public static void InitDataBase(string? playerUid)
    {
        Manager.Release();
        if (string.IsNullOrEmpty(playerUid))
        {
            Log.Error("初始化数据库时 玩家id不能为空 ~");
            return;
        }
        var file = string.Format(DatabaseFileFormat, playerUid);
        if (!IsSafePlayerUid(playerUid) || !StaysInDatabaseFolder(file))
        {
            Log.Error($"database not opened: the player id \"{playerUid}\" may hold only letters, digits, '_' and '-'");
            return;
        }
        Manager.Initialize(file, OnDatabaseInitialized);
    }

    internal static void OnDatabaseInitialized(bool success)
    {
        if (!success)
            return;
        Manager.CreateTable<MailDataStruct>(LogCreateFailure(nameof(MailDataStruct)));
        Manager.CreateTable<MailCollectDataStruct>(LogCreateFailure(nameof(MailCollectDataStruct)));
        Manager.CreateTable<ChatUserInfoDataStruct>(LogCreateFailure(nameof(ChatUserInfoDataStruct)));
        Manager.CreateTable<ChatDataStruct>(LogCreateFailure(nameof(ChatDataStruct)));
        Manager.CreateTable<CustomDataStruct>(LogCreateFailure(nameof(CustomDataStruct)));
    }

    public static void Release() => Manager.Release();

    /// <summary>Deletes every player's database folder; the open database is not closed first.</summary>
    public static void DeleteAllFile()
    {
        Log.Debug("删除所有数据库文件");
        var folder = Path.Combine(DatabaseManager.DataFolder, DatabaseFolder);
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static Action<int> LogCreateFailure(string rowType) => result =>
    {
        if (result == -1)
            Log.Error($"CreateTable ({rowType}) failed");
    };

    // The id becomes a folder name; anything but these characters could leave the database folder.
    private static bool IsSafePlayerUid(string playerUid) => SafePlayerUid().IsMatch(playerUid);

    private static bool StaysInDatabaseFolder(string file)
    {
        var root = Path.GetFullPath(Path.Combine(DatabaseManager.DataFolder, DatabaseFolder)) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(DatabaseManager.DataFolder, file));
        return path.StartsWith(root, StringComparison.Ordinal);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex SafePlayerUid();
}
