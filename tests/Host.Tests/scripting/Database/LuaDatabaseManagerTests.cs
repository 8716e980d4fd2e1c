using Base;

namespace Host.Tests.scripting.Database;

[Collection("log")]
public class LuaDatabaseManagerTests
{
    private static ChatDataStruct Chat(string key, string? room, int seq = 0, int time = 0, long sendTime = 0) =>
        new() { Key = key, RoomId = room, SeqId = seq, CreateTime = time, SendLocalTime = sendTime };

    private static DatabaseTestFolder OpenPlayer(string uid = "10086")
    {
        var folder = new DatabaseTestFolder(DatabaseManager.Instance);
        LuaDatabaseManager.InitDataBase(uid);
        return folder;
    }

    private static List<string?> Keys<T>(IEnumerable<T>? rows) where T : IDatabaseStruct => rows!.Select(r => r.Key).ToList();

    [Fact]
    public void Opening_creates_the_player_file_with_five_tables()
    {
        using var folder = OpenPlayer("Player_01-a");
        var tables = folder.Await<string?>(done => DatabaseManager.Instance.ExecuteScalar<ChatDataStruct>(
            "select group_concat(name) from (select name from sqlite_master where type = 'table' order by name)", done));

        Assert.Equal("chat,chatUserInfo,customData,mail,mailCollect", tables);
        Assert.True(File.Exists(folder.PathOf("DB/Player_01-a/gameData.db")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_player_id_is_refused_and_everything_answers_at_once(string? uid)
    {
        using var folder = OpenPlayer(uid!);
        var answers = new List<object?>();

        LuaDatabaseManager.GetByRoomId("r", r => answers.Add(r));
        LuaDatabaseManager.Count(0, 10, "r", r => answers.Add(r));
        LuaDatabaseManager.Insert(Chat("k", "r"), r => answers.Add(r));
        LuaDatabaseManager.GetMail("k", r => answers.Add(r));
        LuaDatabaseManager.ExecuteScalar4Mail("select 1", r => answers.Add(r));

        Assert.Equal([null, 0, -1, null, ""], answers);
        Assert.Contains("初始化数据库时 玩家id不能为空 ~", folder.Lines);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/abs")]
    [InlineData("name with space")]
    public void A_player_id_that_is_not_a_plain_name_is_refused_and_creates_nothing(string uid)
    {
        using var folder = OpenPlayer(uid);
        var answered = -2;

        LuaDatabaseManager.Count(0, 10, "r", r => answered = r);

        Assert.Equal(0, answered);
        Assert.False(DatabaseManager.Instance.IsInited);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Root));
        Assert.False(Directory.Exists(Path.Combine(folder.Root, "..", "escape")));
        Assert.Contains(folder.Lines, line => line.Contains("database not opened") && line.Contains(uid));
    }

    [Fact]
    public void Chat_queries_select_by_room_time_and_sequence()
    {
        using var folder = OpenPlayer();
        var rows = Enumerable.Range(1, 30).Select(i => Chat($"c{i}", i <= 25 ? "room" : null, seq: i, time: 1000 + i, sendTime: 5000 + i)).ToList<object?>();
        LuaDatabaseManager.InsertOrReplaceAll(rows, null);

        var newest = folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.QueryChatByServerTime("room", 0, 20, done));
        Assert.Equal(Enumerable.Range(6, 20).Reverse().Select(i => $"c{i}"), Keys(newest));
        var older = folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.QueryChatByServerTime("room", 1004, 0, done));
        Assert.Equal(["c3", "c2", "c1"], Keys(older));
        Assert.Equal(25, Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.QueryChatByServerTime("room", 0, 0, done))).Count);

        Assert.Equal(["c2", "c3"], Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.QueryByTime(1002, 1004, "room", done))));
        Assert.Equal(["c27", "c28"], Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.QueryBySeqId(27, 29, null, done))));
        Assert.Equal(2, folder.Await<int>(done => LuaDatabaseManager.Count(24, 28, "room", done)));
        Assert.Equal(["c7"], Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.GetByTime(5007, "room", done))));
        Assert.Equal(["c26", "c27", "c28", "c29", "c30"], Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.GetByRoomId(null, done))).Order());
        Assert.Equal(["c9"], Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.GetBySeqId(9, "room", done))));
        Assert.Empty(Keys(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.GetBySeqId(9, "other", done))));
    }

    [Fact]
    public void Chat_rows_are_inserted_once_updated_and_deleted()
    {
        using var folder = OpenPlayer();
        var chat = Chat("k", "room", seq: 1);
        LuaDatabaseManager.Insert(chat, null);
        var again = Chat("k", "room", seq: 2);

        Assert.Equal(0, folder.Await<int>(done => LuaDatabaseManager.Insert(again, done)));
        Assert.Equal(1, folder.Await<ChatDataStruct?>(done => LuaDatabaseManager.Get("k", done))!.SeqId);
        LuaDatabaseManager.Update(again);
        Assert.Equal(2, folder.Await<ChatDataStruct?>(done => LuaDatabaseManager.Get("k", done))!.SeqId);
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.Delete("k", done)));
        LuaDatabaseManager.Insert(Chat("a", "r"), null);
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteWithWhere("delete from \"chat\" where \"RoomId\" = ?", ["r"], done)));
        LuaDatabaseManager.Insert(Chat("b", "r"), null);
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteWithWhere("delete from \"chat\" where \"RoomId\" = 'r'", done)));
        LuaDatabaseManager.Insert(Chat("c", "r"), null);
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteAllChatData(done)));
    }

    [Fact]
    public void Values_the_facade_does_not_serve_never_call_back()
    {
        using var folder = OpenPlayer();
        var calls = 0;
        LuaDatabaseManager.Insert("not a row", _ => calls++);
        LuaDatabaseManager.Insert(null, _ => calls++);
        LuaDatabaseManager.InsertOrReplace(new CustomDataStruct { Key = "k" }, _ => calls++);
        LuaDatabaseManager.InsertOrReplaceAll([], _ => calls++);
        LuaDatabaseManager.InsertOrReplaceAll(["text"], _ => calls++);
        LuaDatabaseManager.DeleteWithWhere("", _ => calls++);
        LuaDatabaseManager.DeleteWithWhere(null, _ => calls++);
        LuaDatabaseManager.Execute4Mail("", _ => calls++);
        LuaDatabaseManager.ExecuteScalar4Mail(null, _ => calls++);
        LuaDatabaseManager.InsertOrReplaceCustomData(Chat("k", "r"), _ => calls++);

        folder.Await<int>(done => LuaDatabaseManager.Count(0, 1, "r", done));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Sender_profiles_are_read_later_or_at_once()
    {
        using var folder = OpenPlayer();
        LuaDatabaseManager.InsertOrReplace(new ChatUserInfoDataStruct { Key = "u1", UserName = "Ann", VipEndTime = long.MaxValue }, null);

        Assert.Equal("Ann", folder.Await<ChatUserInfoDataStruct?>(done => LuaDatabaseManager.GetChatUserInfoAsync("u1", done))!.UserName);
        Assert.Equal(long.MaxValue, LuaDatabaseManager.GetChatUserInfoSync("u1")!.VipEndTime);
        Assert.Null(LuaDatabaseManager.GetChatUserInfoSync("nobody"));
    }

    [Fact]
    public void Mail_queries_page_count_unread_and_map_fields()
    {
        using var folder = OpenPlayer();
        var mails = new List<object?>
        {
            new MailDataStruct { Key = "m1", Tab = 1, Uuid = 1, Status = 0, ExpireTime = 200, PbByteStream = [7, 0, 7] },
            new MailDataStruct { Key = "m2", Tab = 1, Uuid = 2, Status = 1, ExpireTime = 200 },
            new MailDataStruct { Key = "m3", Tab = 1, Uuid = 3, Status = 0, ExpireTime = 100 },
            new MailDataStruct { Key = "m4", Tab = 1, Uuid = 4, Status = 0, ExpireTime = 101 },
            new MailDataStruct { Key = "m5", Tab = 2, Uuid = 5, Status = 0, ExpireTime = 200 },
        };
        LuaDatabaseManager.InsertOrReplaceAll(mails, null);

        Assert.Equal(["m3", "m2"], Keys(folder.Await<IEnumerable<MailDataStruct>?>(done => LuaDatabaseManager.QueryMail(1, 4, 2, done))));
        Assert.Equal(["m4", "m3", "m2", "m1"], Keys(folder.Await<IEnumerable<MailDataStruct>?>(done => LuaDatabaseManager.QueryMail(1, 10, 0, done))));
        Assert.Equal(2, folder.Await<int>(done => LuaDatabaseManager.QueryMailUnReadCount(1, 100, done)));
        Assert.Equal([7, 0, 7], folder.Await<MailDataStruct?>(done => LuaDatabaseManager.GetMail("m1", done))!.PbByteStream);

        var fields = folder.Await<List<MailDataStruct>?>(done => LuaDatabaseManager.QueryMailFields("select \"Key\", \"Uuid\" from \"mail\" where \"Tab\" = ? order by \"Uuid\"", [2], done));
        Assert.Equal(("m5", 5L, 0), (fields![0].Key, fields[0].Uuid, fields[0].Tab));
        Assert.Equal(4, folder.Await<int>(done => LuaDatabaseManager.Execute4Mail("update \"mail\" set \"Collect\" = 1 where \"Tab\" = 1", done)));
        Assert.Equal("4", folder.Await<string?>(done => LuaDatabaseManager.ExecuteScalar4Mail("select count(*) from \"mail\" where \"Collect\" = ?", [1], done)));
        Assert.Empty(folder.Await<List<MailDataStruct>?>(done => LuaDatabaseManager.QueryMailFields("", done))!);
    }

    [Fact]
    public void Mails_and_kept_mails_are_updated_and_deleted()
    {
        using var folder = OpenPlayer();
        var m1 = new MailDataStruct { Key = "m1", Tab = 1 };
        var m2 = new MailDataStruct { Key = "m2", Tab = 1 };
        LuaDatabaseManager.InsertOrReplaceAll([m1, m2], null);
        m1.Status = 1;
        LuaDatabaseManager.Update(m1);
        Assert.Equal(1, folder.Await<MailDataStruct?>(done => LuaDatabaseManager.GetMail("m1", done))!.Status);
        m1.Status = 2;
        m2.Status = 2;
        Assert.Equal(2, folder.Await<int>(done => LuaDatabaseManager.UpdateAllTask([m1, m2], done)));
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteMail("m1", done)));
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteAllMailData(done)));

        LuaDatabaseManager.InsertOrReplaceAll([new MailCollectDataStruct { Key = "k1" }, new MailCollectDataStruct { Key = "k2" }], null);
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteCollectMail("k1", done)));
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteAllMailCollectData(done)));
    }

    [Fact]
    public void Kept_mails_are_stored_in_their_own_table_and_paged_latest_first()
    {
        using var folder = OpenPlayer();
        var kept = Enumerable.Range(-1, 5).Select(i => (object?)new MailCollectDataStruct { Key = $"k{i}", CollectTime = i * 10 }).ToList();
        LuaDatabaseManager.InsertOrReplaceAll(kept, null);

        Assert.Equal(["k3", "k2", "k1", "k0"], Keys(folder.Await<IEnumerable<MailCollectDataStruct>?>(done => LuaDatabaseManager.QueryMailCollect(0, 0, done))));
        Assert.Equal(["k1", "k0"], Keys(folder.Await<IEnumerable<MailCollectDataStruct>?>(done => LuaDatabaseManager.QueryMailCollect(20, 2, done))));
        Assert.Equal("5", folder.Await<string?>(done => DatabaseManager.Instance.ExecuteScalar<MailCollectDataStruct>("select count(*) from \"mailCollect\"", done)));
    }

    [Fact]
    public void Custom_data_is_kept_under_its_key_until_the_table_is_dropped()
    {
        using var folder = OpenPlayer();
        var data = LuaDatabaseManager.NewCustomData("settings");
        Assert.Null(data.Content);
        data.Content = "{\"volume\":3}";

        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.InsertOrReplaceCustomData(data, done)));
        data.Content = "changed";
        LuaDatabaseManager.UpdateCustomData(data);
        Assert.Equal("changed", folder.Await<CustomDataStruct?>(done => LuaDatabaseManager.GetCustomData("settings", done))!.Content);
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.DeleteCustomData("settings", done)));
        LuaDatabaseManager.InsertOrReplaceCustomData(data, null);

        folder.Await<int>(LuaDatabaseManager.DropCustomData);
        Assert.Null(folder.Await<CustomDataStruct?>(done => LuaDatabaseManager.GetCustomData("settings", done)));
        Assert.Equal(-1, folder.Await<int>(done => LuaDatabaseManager.InsertOrReplaceCustomData(data, done)));

        LuaDatabaseManager.InitDataBase("10086");
        Assert.Equal(1, folder.Await<int>(done => LuaDatabaseManager.InsertOrReplaceCustomData(data, done)));
    }

    [Fact]
    public void Switching_players_drops_pending_callbacks_and_keeps_pending_writes_in_the_first_file()
    {
        using var folder = OpenPlayer("first");
        var calls = 0;
        LuaDatabaseManager.Insert(Chat("k", "r"), _ => calls++);

        LuaDatabaseManager.InitDataBase("second");
        var inSecond = folder.Await<ChatDataStruct?>(done => LuaDatabaseManager.Get("k", done));
        LuaDatabaseManager.InitDataBase("first");
        var inFirst = folder.Await<ChatDataStruct?>(done => LuaDatabaseManager.Get("k", done));

        Assert.Null(inSecond);
        Assert.NotNull(inFirst);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_corrupt_player_file_logs_each_failed_table_and_queries_report_failure()
    {
        using var folder = new DatabaseTestFolder(DatabaseManager.Instance);
        Directory.CreateDirectory(folder.PathOf("DB/broken"));
        File.WriteAllBytes(folder.PathOf("DB/broken/gameData.db"), Enumerable.Repeat((byte)0x5A, 4096).ToArray());

        LuaDatabaseManager.InitDataBase("broken");
        var count = folder.Await<int>(done => LuaDatabaseManager.Count(0, 10, "r", done));

        Assert.Equal(0, count);
        foreach (var type in new[] { "MailDataStruct", "MailCollectDataStruct", "ChatUserInfoDataStruct", "ChatDataStruct", "CustomDataStruct" })
            Assert.Contains($"CreateTable ({type}) failed", folder.Lines);
        Assert.Null(folder.Await<IEnumerable<ChatDataStruct>?>(done => LuaDatabaseManager.GetByRoomId("r", done)));
    }

    [Fact]
    public void DeleteAllFile_removes_every_player_folder()
    {
        using var folder = OpenPlayer("a");
        folder.Await<int>(done => LuaDatabaseManager.Count(0, 1, "r", done));
        LuaDatabaseManager.Release();
        LuaDatabaseManager.InitDataBase("b");
        LuaDatabaseManager.Release();

        LuaDatabaseManager.DeleteAllFile();

        Assert.False(Directory.Exists(folder.PathOf("DB")));
        Assert.Contains("删除所有数据库文件", folder.Lines);
    }
}
