namespace Base;

public static partial class LuaDatabaseManager
{
    public static void QueryByTime(long sendTimeFrom, long sendTimeTo, string? roomId, Action<IEnumerable<ChatDataStruct>?>? callback = null) =>
        Manager.Query<ChatDataStruct>(c => c.CreateTime >= sendTimeFrom && c.CreateTime < sendTimeTo && c.RoomId == roomId, callback);

    public static void QueryBySeqId(int seqIdFrom, int seqIdTo, string? roomId, Action<IEnumerable<ChatDataStruct>?>? callback = null) =>
        Manager.Query<ChatDataStruct>(c => c.SeqId >= seqIdFrom && c.SeqId < seqIdTo && c.RoomId == roomId, callback);

    /// <summary>The newest messages of a room, older than <paramref name="serverTime"/> unless it is 0.</summary>
    public static void QueryChatByServerTime(string? roomId, long serverTime, int limit, Action<IEnumerable<ChatDataStruct>?>? callback = null)
    {
        if (serverTime != 0)
            Manager.Query<ChatDataStruct>(c => c.CreateTime < serverTime && c.RoomId == roomId, c => c.CreateTime, false, limit, callback);
        else
            Manager.Query<ChatDataStruct>(c => c.RoomId == roomId, c => c.CreateTime, false, limit, callback);
    }

    public static void GetByTime(long sendTime, string? roomId, Action<IEnumerable<ChatDataStruct>?>? callback = null) =>
        Manager.Query<ChatDataStruct>(c => c.SendLocalTime == sendTime && c.RoomId == roomId, callback);

    public static void GetByRoomId(string? roomId, Action<IEnumerable<ChatDataStruct>?>? callback = null) =>
        Manager.Query<ChatDataStruct>(c => c.RoomId == roomId, callback);

    public static void GetBySeqId(int seqId, string? roomId, Action<IEnumerable<ChatDataStruct>?>? callback = null) =>
        Manager.Query<ChatDataStruct>(c => c.SeqId == seqId && c.RoomId == roomId, callback);

    public static void Count(int fromSeqId, int toSeqId, string? roomId, Action<int>? callback = null) =>
        Manager.Count<ChatDataStruct>(c => c.SeqId >= fromSeqId && c.SeqId < toSeqId && c.RoomId == roomId, callback);

    public static void Get(string? primaryKey, Action<ChatDataStruct?>? callback = null) => Manager.Get(primaryKey, callback);

    public static void Delete(string? primaryKey, Action<int>? callback = null) => Manager.Delete<ChatDataStruct>(primaryKey, callback);

    /// <summary>Runs the script's statement text unchanged; empty text does nothing.</summary>
    public static void DeleteWithWhere(string? cmdStr, Action<int>? callback = null)
    {
        if (!string.IsNullOrEmpty(cmdStr))
            Manager.Execute<ChatDataStruct>(cmdStr, callback);
    }

    /// <summary>Runs the script's statement with <paramref name="args"/> bound to its "?" parameters; empty text does nothing.</summary>
    public static void DeleteWithWhere(string? cmdStr, object?[] args, Action<int>? callback = null)
    {
        if (!string.IsNullOrEmpty(cmdStr))
            Manager.Execute<ChatDataStruct>(cmdStr, args, callback);
    }

    public static void Update(ChatDataStruct chatDataStruct) => Manager.Update(chatDataStruct, null);

    public static void DeleteAllChatData(Action<int>? callback = null) => Manager.DeleteAll<ChatDataStruct>(callback);

    public static void GetChatUserInfoAsync(string? primaryKey, Action<ChatUserInfoDataStruct?>? callback = null) => Manager.Get(primaryKey, callback);

    /// <summary>Reads a profile at once; waits for a statement in progress, not for queued operations.</summary>
    public static ChatUserInfoDataStruct? GetChatUserInfoSync(string? primaryKey) => Manager.GetSync<ChatUserInfoDataStruct>(primaryKey);
}
