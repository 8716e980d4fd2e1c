namespace Base;

public static partial class LuaDatabaseManager
{
    public static void GetMail(string? primaryKey, Action<MailDataStruct?>? callback = null) => Manager.Get(primaryKey, callback);

    /// <summary>A page of a tab's mails below <paramref name="uuid"/>, highest first.</summary>
    public static void QueryMail(int tab, long uuid, int limit, Action<IEnumerable<MailDataStruct>?>? callback = null) =>
        Manager.Query<MailDataStruct>(m => m.Uuid < uuid && m.Tab == tab, m => m.Uuid, false, limit, callback);

    public static void QueryMailUnReadCount(int tab, long nowTime, Action<int>? callback = null) =>
        Manager.Count<MailDataStruct>(m => m.Tab == tab && m.Status == 0 && m.ExpireTime > nowTime, callback);

    /// <summary>A page of kept mails kept before <paramref name="collectTime"/> (all when it is 0), latest first.</summary>
    public static void QueryMailCollect(long collectTime, int limit, Action<IEnumerable<MailCollectDataStruct>?>? callback = null)
    {
        if (collectTime != 0)
            Manager.Query<MailCollectDataStruct>(m => m.CollectTime < collectTime, m => m.CollectTime, false, limit, callback);
        else
            Manager.Query<MailCollectDataStruct>(m => m.CollectTime >= 0, m => m.CollectTime, false, limit, callback);
    }

    /// <summary>Runs the script's select unchanged and fills the mail properties its columns name.</summary>
    public static void QueryMailFields(string? queryStr, Action<List<MailDataStruct>?>? callback = null) =>
        Manager.QueryFields(queryStr ?? "", callback);

    /// <summary>Runs the script's select with <paramref name="args"/> bound to its "?" parameters.</summary>
    public static void QueryMailFields(string? queryStr, object?[] args, Action<List<MailDataStruct>?>? callback = null) =>
        Manager.QueryFields(queryStr ?? "", args, callback);

    public static void Execute4Mail(string? cmdStr, Action<int>? callback = null)
    {
        if (!string.IsNullOrEmpty(cmdStr))
            Manager.Execute<MailDataStruct>(cmdStr, callback);
    }

    public static void Execute4Mail(string? cmdStr, object?[] args, Action<int>? callback = null)
    {
        if (!string.IsNullOrEmpty(cmdStr))
            Manager.Execute<MailDataStruct>(cmdStr, args, callback);
    }

    public static void ExecuteScalar4Mail(string? cmdStr, Action<string?>? callback = null)
    {
        if (!string.IsNullOrEmpty(cmdStr))
            Manager.ExecuteScalar<MailDataStruct>(cmdStr, callback);
    }

    public static void ExecuteScalar4Mail(string? cmdStr, object?[] args, Action<string?>? callback = null)
    {
        if (!string.IsNullOrEmpty(cmdStr))
            Manager.ExecuteScalar<MailDataStruct>(cmdStr, args, callback);
    }

    public static void Update(MailDataStruct dataStruct) => Manager.Update(dataStruct, null);

    public static void UpdateAllTask(List<MailDataStruct> mailDataStructs, Action<int>? callback = null) => Manager.UpdateAll(mailDataStructs, callback);

    public static void DeleteMail(string? primaryKey, Action<int>? callback = null) => Manager.Delete<MailDataStruct>(primaryKey, callback);

    public static void DeleteCollectMail(string? primaryKey, Action<int>? callback = null) => Manager.Delete<MailCollectDataStruct>(primaryKey, callback);

    public static void DeleteAllMailData(Action<int>? callback = null) => Manager.DeleteAll<MailDataStruct>(callback);

    public static void DeleteAllMailCollectData(Action<int>? callback = null) => Manager.DeleteAll<MailCollectDataStruct>(callback);
}
