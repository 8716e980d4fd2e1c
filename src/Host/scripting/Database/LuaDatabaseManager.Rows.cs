namespace Base;

public static partial class LuaDatabaseManager
{
    /// <summary>Inserts a chat row, sender profile, mail or kept mail when its key is not stored yet; other values do nothing.</summary>
    public static void Insert(object? dataStruct, Action<int>? callback)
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
    public static void InsertOrReplace(object? dataStruct, Action<int>? callback)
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
    /// Inserts or replaces rows of one kind in one transaction. The first entry decides the kind; entries of
    /// another kind cannot go into that table and are left out with an error line.
    /// </summary>
    public static void InsertOrReplaceAll(IReadOnlyList<object?> entries, Action<int>? callback)
    {
        if (entries.Count == 0)
            return;
        switch (entries[0])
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
