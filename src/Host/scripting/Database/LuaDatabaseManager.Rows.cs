using Lunet;

namespace Base;

public static partial class LuaDatabaseManager
{
    /// <summary>Inserts a chat row, sender profile, mail or kept mail when its key is not stored yet; other values do nothing.</summary>
    public static void Insert(object? dataStruct, Action<int>? callback = null)
    {
        switch (dataStruct)
        {
            case ChatDataStruct chat: Manager.Insert(chat, "", callback); break;
            case ChatUserInfoDataStruct user: Manager.Insert(user, "", callback); break;
            case MailDataStruct mail: Manager.Insert(mail, "", callback); break;
            case MailCollectDataStruct kept: Manager.Insert(kept, "", callback); break;
        }
    }

    /// <summary>Inserts or replaces a chat row, sender profile, mail or kept mail; other values do nothing.</summary>
    public static void InsertOrReplace(object? dataStruct, Action<int>? callback = null)
    {
        switch (dataStruct)
        {
            case ChatDataStruct chat: Manager.InsertOrReplace(chat, callback); break;
            case ChatUserInfoDataStruct user: Manager.InsertOrReplace(user, callback); break;
            case MailDataStruct mail: Manager.InsertOrReplace(mail, callback); break;
            case MailCollectDataStruct kept: Manager.InsertOrReplace(kept, callback); break;
        }
    }

    /// <summary>
    /// Inserts or replaces the rows of a script table in one transaction. The entry at index 1 decides the kind;
    /// every entry under an integer key goes into one list of that kind.
    /// </summary>
    public static void InsertOrReplaceAllTask(LuaTable? dataStructList, Action<int>? callback = null)
    {
        if (dataStructList is null || dataStructList.Length == 0)
            return;
        var first = dataStructList.Get<long, object?>(1);
        var entries = new List<object?>();
        dataStructList.ForEach<object, object?>((key, value) =>
        {
            if (key is long)
                entries.Add(value);
        });
        InsertOrReplaceAll(first, entries, callback);
    }

    // Entries of another kind than the first cannot go into its table; they are left out with an error line.
    private static void InsertOrReplaceAll(object? first, IReadOnlyList<object?> entries, Action<int>? callback)
    {
        switch (first)
        {
            case ChatDataStruct: Manager.InsertOrReplaceAll(RowsOf<ChatDataStruct>(entries), callback); break;
            case ChatUserInfoDataStruct: Manager.InsertOrReplaceAll(RowsOf<ChatUserInfoDataStruct>(entries), callback); break;
            case MailDataStruct: Manager.InsertOrReplaceAll(RowsOf<MailDataStruct>(entries), callback); break;
            case MailCollectDataStruct: Manager.InsertOrReplaceAll(RowsOf<MailCollectDataStruct>(entries), callback); break;
        }
    }

    private static List<T> RowsOf<T>(IReadOnlyList<object?> entries)
    {
        var rows = entries.OfType<T>().ToList();
        if (rows.Count != entries.Count)
            Log.Error($"InsertOrReplaceAllTask: {entries.Count - rows.Count} entries are not {typeof(T).Name} rows and were left out");
        return rows;
    }
}
